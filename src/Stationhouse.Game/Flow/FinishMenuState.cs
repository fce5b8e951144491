using System.Numerics;
using Stationhouse.Game.Arena;
using Stationhouse.Game.Names;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Flow;

/// <summary>The finish screen of an arena round: the ranked board, confetti for a win, and the way on.</summary>
public sealed class FinishMenuState : AState
{
    public Canvas? finishCanvas;
    private GameObject? _confettiParticle;
    private bool _shown;

    /// <summary>The confetti thrown for a win, while it exists.</summary>
    public GameObject? Confetti => _confettiParticle is { IsDestroyed: false } c ? c : null;

    public override string GetName() => StateNames.FinishMenu;

    public override void Enter(AState? from)
    {
        // A second finish while this screen is up (the countdown and a button in the same frame) changes nothing.
        if (ReferenceEquals(from, this) && _shown) return;
        _shown = true;
        finishCanvas?.GameObject.SetActive(true);
        var board = finishCanvas?.GameObject.GetComponentInChildren<Leaderboard>(includeInactive: true);
        if (board is not null)
        {
            board.Initialize();
            if (board.IsVictory) ThrowConfetti();
        }
        SemiStaticElementsManager.Instance?.HideCanvas();
        VibrationManager.instance?.PlayVibration(VibrationManager.Vibration.Finish);
    }

    private void ThrowConfetti()
    {
        var template = WorldParametersManager.Instance?.ParticleConfettiTemplate;
        var camera = TrackManager.instance?.mainCamera;
        if (template is null || camera is null) return;
        if (Confetti is not null) Destroy(_confettiParticle!);
        var go = Instantiate(template, camera.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 7f, 8f);
        go.Transform.Rotation = MathEx.Euler(new Vector3(-325f, 180f, 0f));
        _confettiParticle = go;
    }

    public override void Tick()
    {
    }

    public override void Exit(AState? to)
    {
        if (ReferenceEquals(to, this)) return;
        _shown = false;
        finishCanvas?.GameObject.SetActive(false);
        if (_confettiParticle is not null)
        {
            if (!_confettiParticle.IsDestroyed) Destroy(_confettiParticle);
            _confettiParticle = null;
        }
    }

    /// <summary>"Continue": back to the station.</summary>
    public void GoToTheNextLevel()
    {
        Scene.Tweens.KillAll();
        PlayerData.Instance.IncrementLevel();
        Engine.LoadScene(0);
    }

    /// <summary>"Play again": the same scene afresh.</summary>
    public void PlayAgain()
    {
        Scene.Tweens.KillAll();
        Engine.LoadScene(Scene.BuildIndex);
    }
}
