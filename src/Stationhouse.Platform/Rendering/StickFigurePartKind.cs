namespace Stationhouse.Platform;

/// <summary>Which mesh a part of a stick figure is drawn with.</summary>
public enum StickFigurePartKind
{
    /// <summary>A thin capsule between two joints (arms, legs).</summary>
    Limb,

    /// <summary>The thicker capsule from hips to neck.</summary>
    Torso,

    /// <summary>The head, an ellipsoid.</summary>
    Head,

    /// <summary>A flat cylinder worn on the head.</summary>
    Hat,
}
