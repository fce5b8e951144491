using System.Numerics;

namespace Stationhouse.Platform;

/// <summary>Joint positions of a posed stick figure in its own space (feet on y = 0, facing +Z, +X right).</summary>
public struct StickFigureJoints
{
    public Vector3 Pelvis, Neck, HeadCenter;
    public Vector3 HipLeft, KneeLeft, FootLeft;
    public Vector3 HipRight, KneeRight, FootRight;
    public Vector3 ShoulderLeft, ElbowLeft, HandLeft;
    public Vector3 ShoulderRight, ElbowRight, HandRight;
}
