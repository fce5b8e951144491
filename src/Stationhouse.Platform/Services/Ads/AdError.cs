namespace Stationhouse.Platform.Services.Ads;

/// <summary>Why the first ad network could not load or show an ad.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 3;
    public const int NotReady = 10;
    public const int AlreadyShowing = 11;
    public const int InternalError = 0;

    public override string ToString() => $"{Code}: {Message}";
}
