using Stationhouse.Platform;

namespace Stationhouse.Game;

/// <summary>The one-time tutorial camera shots, as the pieces that ask for one see them.</summary>
public interface ITutorialShots
{
    /// <summary>
    /// Asks for the shot saved under <paramref name="tutorialName"/>: the camera goes to
    /// <paramref name="pointA"/> and back to <paramref name="pointB"/>, once per profile.
    /// </summary>
    void SetCameraTutorial(string tutorialName, Transform? pointA, Transform? pointB);
}
