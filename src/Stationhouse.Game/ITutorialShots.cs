using Stationhouse.Platform;

namespace Stationhouse.Game;

/// <summary>The one-time tutorial camera shots and the linger on a bought piece, as the pieces that ask for one see them.</summary>
public interface ITutorialShots
{
    /// <summary>
    /// Asks for the shot saved under <paramref name="tutorialName"/>: the camera goes to
    /// <paramref name="pointA"/> and back to <paramref name="pointB"/>, once per profile.
    /// </summary>
    void SetCameraTutorial(string tutorialName, Transform? pointA, Transform? pointB);

    /// <summary>The camera rests a moment on <paramref name="piece"/>, just bought, before any shot takes over.</summary>
    void LingerOn(Transform? piece);
}
