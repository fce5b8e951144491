using Stationhouse.Platform;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Game.Player;

/// <summary>
/// A volume that asks for a tutorial shot of the first thing with the right tag that enters it. Only
/// the first entry counts in a run, whatever its tag; the profile decides whether the shot plays.
/// </summary>
public sealed class TutorialTrigger : Component
{
    public string colliderName = "";
    public string tutorialName = "";
    public bool collideOnce;
    private PlayerCharacterController? playerCharacterController;
    private CameraTutorial? cameraTutorial;

    protected override void Awake()
    {
        playerCharacterController = FindFirstObjectOfType<PlayerCharacterController>();
        cameraTutorial = FindFirstObjectOfType<CameraTutorial>();
    }

    protected override void Start()
    {
        collideOnce = false;
        if (cameraTutorial is null || playerCharacterController is null)
            Log.Error($"TutorialTrigger on '{GameObject.Path}' finds no {(cameraTutorial is null ? "CameraTutorial" : "player")} in the scene; shot \"{tutorialName}\" cannot run.");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (collideOnce) return;
        collideOnce = true;
        if (!other.CompareTag(colliderName)) return;
        if (cameraTutorial is null || playerCharacterController is null) return;
        cameraTutorial.SetCameraTutorial(tutorialName, other.Transform, playerCharacterController.Transform);
    }
}
