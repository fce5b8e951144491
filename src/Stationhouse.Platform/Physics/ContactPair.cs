namespace Stationhouse.Platform.Physics;

/// <summary>
/// Two overlapping colliders, the lower creation order first, with the registration stamps both
/// had when the overlap was seen.
/// </summary>
internal struct ContactPair
{
    public Collider A;
    public Collider B;
    public long KeyA;
    public long KeyB;
    public int StampA;
    public int StampB;

    /// <summary>The contact phases each side's object listened to when the pair was found.</summary>
    public int ListenersA;
    public int ListenersB;

    /// <summary>Still the same two registrations, both live: contacts may be delivered.</summary>
    public readonly bool IsLive
        => A.Registered && B.Registered && A.Stamp == StampA && B.Stamp == StampB;

    public static int Compare(in ContactPair x, in ContactPair y)
    {
        int c = x.KeyA.CompareTo(y.KeyA);
        return c != 0 ? c : x.KeyB.CompareTo(y.KeyB);
    }
}
