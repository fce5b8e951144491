using Stationhouse.Game.Profile;
using Stationhouse.Platform;

namespace Stationhouse.Game.Flow;

/// <summary>
/// Owns the stack of game states and ticks the top one every frame. Enabling it starts the game flow:
/// frame rate, the player profile, state registration and the first state.
/// </summary>
public sealed class GameManager : Component, IGameFlow
{
    public static GameManager? instance { get; private set; }

    /// <summary>Every state of the game; the first is entered at start-up.</summary>
    public AState[] states = Array.Empty<AState>();

    private readonly List<AState> _stateStack = new();
    private readonly Dictionary<string, AState> _stateDict = new(StringComparer.Ordinal);

    public AState? topState => _stateStack.Count > 0 ? _stateStack[^1] : null;

    /// <summary>True while core play is the state on top.</summary>
    public bool InCorePlay => topState is CoreGameState;

    /// <summary>How deep the stack is (for tools and tests).</summary>
    public int StackDepth => _stateStack.Count;

    protected override void OnEnable()
    {
        Engine.TargetFrameRate = 60;
        PlayerData.Create(Engine);
        instance = this;
        IGameFlow.Current = this;
        _stateDict.Clear();
        if (states.Length == 0) return;
        foreach (var s in states)
        {
            s.manager = this;
            _stateDict[s.GetName()] = s;
        }
        _stateStack.Clear();
        PushState(states[0].GetName());
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (ReferenceEquals(IGameFlow.Current, this)) IGameFlow.Current = null;
    }

    protected override void Update()
    {
        if (_stateStack.Count > 0) _stateStack[^1].Tick();
    }

    public AState? FindState(string name) => _stateDict.TryGetValue(name, out var s) ? s : null;

    /// <summary>Replaces the top state by the named one; the stack keeps its depth.</summary>
    public void SwitchState(string name)
    {
        if (!_stateDict.TryGetValue(name, out var next))
        {
            Log.Error("Can't find the state named " + name);
            return;
        }
        if (_stateStack.Count == 0)
        {
            // Only reachable before start-up pushed the first state: behave like a push.
            next.Enter(null);
            _stateStack.Add(next);
            return;
        }
        var top = _stateStack[^1];
        top.Exit(next);
        next.Enter(top);
        _stateStack.RemoveAt(_stateStack.Count - 1);
        _stateStack.Add(next);
    }

    /// <summary>Puts the named state on top of the current one.</summary>
    public void PushState(string name)
    {
        if (!_stateDict.TryGetValue(name, out var next))
        {
            Log.Error("Can't find the state named " + name);
            return;
        }
        if (_stateStack.Count == 0) next.Enter(null);
        else
        {
            var top = _stateStack[^1];
            top.Exit(next);
            next.Enter(top);
        }
        _stateStack.Add(next);
    }

    /// <summary>Removes the top state and re-enters the one below.</summary>
    public void PopState()
    {
        if (_stateStack.Count <= 1)
        {
            Log.Error("Can't pop states, only one in stack.");
            return;
        }
        var top = _stateStack[^1];
        var below = _stateStack[^2];
        top.Exit(below);
        below.Enter(below);
        _stateStack.RemoveAt(_stateStack.Count - 1);
    }
}
