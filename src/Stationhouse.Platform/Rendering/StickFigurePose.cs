namespace Stationhouse.Platform;

/// <summary>
/// What a stick figure is doing this frame, as the rig reads it: where it is in its walk cycle and
/// how much of each pose (stride, sitting, carrying, slumping, bowing, cheering) is blended in. Weights are
/// in [0, 1].
/// </summary>
public struct StickFigurePose
{
    /// <summary>Walk cycle angle in radians; one turn is two steps.</summary>
    public float Phase;

    /// <summary>How far the legs swing: 0 standing, 1 a full stride.</summary>
    public float Stride;

    /// <summary>Seated: hips down, thighs forward, shins down.</summary>
    public float Sit;

    /// <summary>Arms held forward as if carrying a stack.</summary>
    public float Carry;

    /// <summary>Head and shoulders dropped (sad or injured idles).</summary>
    public float Slump;

    /// <summary>Head hung with the back kept straight (a prisoner's guilty look); never leans the torso.</summary>
    public float Bow;

    /// <summary>Arms up (happy idles, a win).</summary>
    public float Cheer;

    /// <summary>Slow breathing and idle sway, in radians.</summary>
    public float IdlePhase;
}
