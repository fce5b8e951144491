namespace Stationhouse.Platform.Storage;

/// <summary>
/// The profile cannot be used, and moving a file aside would not help: a folder or a link to nothing
/// where the database belongs, a file or folder that cannot be written, a full disk, a path too long.
/// The message says which file and why, in words a player can act on. Nothing was changed on disk.
/// </summary>
public sealed class ProfileUnusableException(string message, Exception? inner = null) : IOException(message, inner);
