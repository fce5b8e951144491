using System.Collections;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.Routines;

namespace Stationhouse.Game.Player;

/// <summary>
/// Runs the one-time guidance shots: the camera glides to a place, the arrow there spins for three
/// seconds, and the camera glides back. A flag per shot in the profile keeps each one to once per
/// profile; the player keeps control throughout. Shots play only in core play: one asked for under a
/// menu, an ad or the pause waits (still unseen) and plays as soon as play goes on, one after another.
/// It also owns the short linger on a piece the player has just bought: the camera rests on the new
/// piece for <see cref="LingerSeconds"/>, then goes back to the officer, and a shot asked for meanwhile
/// (the piece's own tutorial point, say) waits for it to end, so the camera never serves both at once.
/// </summary>
public sealed class CameraTutorial : Component, ITutorialShots
{
    /// <summary>How long a shot holds the camera on the shown place.</summary>
    public const float ShotSeconds = 3f;

    /// <summary>Name of the child of a shown place that is the arrow.</summary>
    public const string ArrowName = "Arrow";

    /// <summary>How long the camera rests on a piece the player has just bought.</summary>
    public const float LingerSeconds = 1.2f;

    public Transform? pointA;
    public Transform? pointB;
    public Transform? pointC;
    public Transform? cellPoint;
    public float m_smoothSpeed = 2f;
    public float m_offsetSmoothSpeed = 2f;
    /// <summary>Position smoothing of the glide to a bought piece: quicker than a shot's, as the linger is short.</summary>
    public float lingerSmoothSpeed = 4f;
    public Template? arrowTemplate;
    public FollowCamera? followCamera;
    public GameObject? arrowObj;
    private PlayerCharacterController? playerCharacterController;
    private AdsManager? _ads;
    private readonly List<(string Key, Transform A, Transform B, int IdA, int IdB)> _waiting = new();
    private int _running;
    private Transform? _lingerOn;
    private float _lingerShown;

    /// <summary>The player, found when the scene is created.</summary>
    public PlayerCharacterController? Player => playerCharacterController;

    /// <summary>Shots asked for while they could not play, oldest first; none of them is marked as shown.</summary>
    public int WaitingShots => _waiting.Count;

    /// <summary>The piece the camera is resting on after its purchase, or none.</summary>
    public Transform? LingeringOn => _lingerOn;

    /// <summary>True while a shot holds the camera.</summary>
    public bool IsShotRunning => _running > 0;

    /// <summary>
    /// True while a shot may play: core play (in a scene with a game flow), no ad on screen, the game
    /// not paused.
    /// </summary>
    public bool CanPlayShots
    {
        get
        {
            var flow = IGameFlow.Current;
            bool inPlay = flow is null || !ReferenceEquals(flow.Scene, Scene) || flow.InCorePlay;
            return inPlay && !(_ads?.AdOnScreen ?? false) && Time.TimeScale > 0f;
        }
    }

    protected override void Awake()
    {
        playerCharacterController = FindFirstObjectOfType<PlayerCharacterController>();
        if (followCamera is null)
        {
            followCamera = FindFirstObjectOfType<FollowCamera>();
            if (followCamera is not null)
                Log.Warning($"CameraTutorial on '{GameObject.Path}' has no follow camera set; using '{followCamera.GameObject.Path}'.");
        }
    }

    protected override void Start()
    {
        _ads = FindFirstObjectOfType<AdsManager>();
        if (followCamera is null) Log.Error($"CameraTutorial on '{GameObject.Path}' has no follow camera; tutorial shots are off.");
    }

    // Deactivating stops the shot routines: none is running any more.
    protected override void OnDisable()
    {
        _running = 0;
        _lingerOn = null;
    }

    protected override void Update()
    {
        if (_lingerOn is not null) UpdateLinger();
        if (_waiting.Count == 0 || !CanPlayShots || _running > 0 || _lingerOn is not null) return;
        var (key, a, b, idA, idB) = _waiting[0];
        _waiting.RemoveAt(0);
        // What a waiting shot was to show may have gone meanwhile (a prisoner taken away, or back from
        // his pool as someone new, with a new id): it stays unseen.
        if (a.GameObject.IsDestroyed || b.GameObject.IsDestroyed || a.GameObject.InstanceId != idA || b.GameObject.InstanceId != idB) return;
        SetCameraTutorial(key, a, b);
    }

    /// <summary>True when the profile says the shot under <paramref name="tutorialName"/> was shown.</summary>
    public bool WasShown(string tutorialName) => Engine.Store.GetInt(tutorialName, 0) != 0;

    /// <summary>Runs the shot under <paramref name="_tutorialName"/> once per profile: show <paramref name="_pointA"/>, then return to <paramref name="_pointB"/>.</summary>
    public void SetCameraTutorial(string _tutorialName, Transform? _pointA, Transform? _pointB)
    {
        if (string.IsNullOrEmpty(_tutorialName) || _pointA is null || _pointB is null || followCamera is null)
        {
            Log.Error($"CameraTutorial on '{GameObject.Path}': shot \"{_tutorialName}\" asked without a key, a place to show, a place to return to or a camera; not shown.");
            return;
        }
        if (WasShown(_tutorialName)) return;
        // A linger on a bought piece finishes first; the shot follows it.
        if (!CanPlayShots || _lingerOn is not null)
        {
            if (!_waiting.Exists(w => w.Key == _tutorialName)) _waiting.Add((_tutorialName, _pointA, _pointB, _pointA.GameObject.InstanceId, _pointB.GameObject.InstanceId));
            return;
        }
        // Stored before anything else, so a shot whose place is badly built is still spent.
        Engine.Store.SetInt(_tutorialName, 1);
        pointA = _pointA;
        pointB = _pointB;

        arrowObj = _pointA.Find(ArrowName)?.GameObject;
        if (arrowObj is null)
            Log.Error($"CameraTutorial: '{_pointA.GameObject.Path}' has no child named \"{ArrowName}\"; shot \"{_tutorialName}\" runs without an arrow.");
        else
            arrowObj.SetActive(true);

        followCamera.smoothSpeed = m_smoothSpeed;
        followCamera.offsetSmoothSpeed = m_offsetSmoothSpeed;
        followCamera.target = _pointA;
        StartRoutine(EndShot());
    }

    /// <summary>
    /// The camera glides to <paramref name="piece"/>, just bought, rests on it for <see cref="LingerSeconds"/>
    /// of play and goes back to the officer; the player keeps the stick meanwhile. Nothing happens while a
    /// shot has the camera or outside play (a restore at start-up, a purchase under a menu), and a
    /// second purchase meanwhile moves the linger to the newer piece.
    /// </summary>
    public void LingerOn(Transform? piece)
    {
        if (piece is null || followCamera is null || playerCharacterController is null) return;
        if (_running > 0 || !CanPlayShots) return;
        _lingerOn = piece;
        _lingerShown = 0f;
        followCamera.smoothSpeed = lingerSmoothSpeed;
        followCamera.offsetSmoothSpeed = followCamera.OffsetSmoothSpeed;
        followCamera.target = piece;
    }

    // Like a shot's, the linger's clock stands still while it cannot be seen.
    private void UpdateLinger()
    {
        if (CanPlayShots) _lingerShown += Time.DeltaTime;
        if (_lingerShown < LingerSeconds && _lingerOn is { GameObject.IsDestroyed: false }) return;
        _lingerOn = null;
        if (followCamera is null) return;
        followCamera.smoothSpeed = followCamera.SmoothSpeed;
        followCamera.offsetSmoothSpeed = followCamera.OffsetSmoothSpeed;
        followCamera.target = playerCharacterController?.Transform;
    }

    /// <summary>Runs the cell shot under <paramref name="_tutorialName"/>: shows <see cref="cellPoint"/> and returns to the player. <paramref name="_pointA"/> is not used.</summary>
    public void SetCameraTutorialCell(string _tutorialName, Transform? _pointA)
    {
        if (cellPoint is null || playerCharacterController is null)
        {
            Log.Error($"CameraTutorial on '{GameObject.Path}': the cell shot \"{_tutorialName}\" needs the cell point and the player; not shown.");
            return;
        }
        SetCameraTutorial(_tutorialName, cellPoint, playerCharacterController.Transform);
    }

    // Reads the arrow and the return point when it ends: a shot begun meanwhile decides both. Its
    // clock stands still while it cannot be seen (an ad over it, the pause), so it is never used up
    // behind one.
    private IEnumerator EndShot()
    {
        _running++;
        float shown = 0f;
        while (shown < ShotSeconds)
        {
            yield return null;
            if (CanPlayShots) shown += Time.DeltaTime;
        }
        _running--;
        if (arrowObj is not null && !arrowObj.IsDestroyed) arrowObj.SetActive(false);
        if (followCamera is null) yield break;
        followCamera.smoothSpeed = followCamera.SmoothSpeed;
        followCamera.offsetSmoothSpeed = followCamera.OffsetSmoothSpeed;
        followCamera.target = pointB;
    }
}
