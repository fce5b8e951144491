namespace Stationhouse.Platform.Storage;

/// <summary>
/// Thrown when a profile folder is already held by another Stationhouse process. The message is
/// meant for the player: the host prints it and exits.
/// </summary>
public sealed class ProfileLockedException : IOException
{
    public ProfileLockedException(string profileFolder, Exception? innerException = null)
        : base($"The profile at {profileFolder} is already open in another Stationhouse process.", innerException)
    {
        ProfileFolder = profileFolder;
    }

    public string ProfileFolder { get; }
}
