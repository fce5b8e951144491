namespace Stationhouse.Platform.Animation;

/// <summary>
/// The animation state of a figure as the game drives it: float parameters, triggers and layer
/// weights. It plays no clips itself; the renderer reads the floats, the last trigger fired and the
/// layer weights every frame and poses the figure from them.
/// </summary>
public sealed class Animator : Component, IPooled
{
    private const int MaxLayers = 16;

    // Parameters live in parallel arrays: setting a known one never allocates.
    private int[] _floatIds = new int[4];
    private float[] _floatValues = new float[4];
    private int _floatCount;
    private float[] _layerWeights = { 1f, 0f, 0f, 0f };
    private int _layerCount = 1;

    /// <summary>Playback speed the renderer applies to clip time (1 = as authored).</summary>
    public float Speed = 1f;

    /// <summary>The id of a parameter name; the same name always gives the same id, in every run.</summary>
    public static int StringToHash(string name) => AnimatorParameterNames.Register(name);

    /// <summary>The name behind an id made by <see cref="StringToHash"/>, or null.</summary>
    public static string? NameOf(int id) => AnimatorParameterNames.NameOf(id);

    /// <summary>The id of the last trigger fired, or 0 before any.</summary>
    public int LastTriggerId { get; private set; }

    /// <summary>The name of the last trigger fired, or null before any.</summary>
    public string? LastTrigger { get; private set; }

    /// <summary>Counts triggers fired, so a renderer notices the same trigger fired twice.</summary>
    public int TriggerSerial { get; private set; }

    /// <summary>Game seconds since the last trigger (or since creation), advanced every frame.</summary>
    public float TimeSinceTrigger { get; private set; }

    /// <summary>Game seconds this animator has run, scaled by <see cref="Speed"/>; drives cycles such as a walk.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>Number of float parameters set so far.</summary>
    public int FloatCount => _floatCount;

    /// <summary>Layers known so far (layer 0, the base, always exists at weight 1).</summary>
    public int LayerCount => _layerCount;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int id, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Animator on '{GameObject.Path}': float parameter {NameOf(id) ?? id.ToString()} set to {value}; kept at its old value.");
            return;
        }
        int i = IndexOfFloat(id);
        if (i < 0)
        {
            if (_floatCount == _floatIds.Length)
            {
                Array.Resize(ref _floatIds, _floatCount * 2);
                Array.Resize(ref _floatValues, _floatCount * 2);
            }
            i = _floatCount++;
            _floatIds[i] = id;
        }
        _floatValues[i] = value;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    /// <summary>A float parameter's value; 0 for one never set.</summary>
    public float GetFloat(int id)
    {
        int i = IndexOfFloat(id);
        return i < 0 ? 0f : _floatValues[i];
    }

    /// <summary>The id and value of float parameter <paramref name="index"/> (0 ≤ index &lt; <see cref="FloatCount"/>).</summary>
    public (int Id, float Value) GetFloatAt(int index)
    {
        if ((uint)index >= (uint)_floatCount) throw new ArgumentOutOfRangeException(nameof(index));
        return (_floatIds[index], _floatValues[index]);
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>Fires a trigger: it becomes the last trigger and the state clock restarts.</summary>
    public void SetTrigger(int id)
    {
        LastTriggerId = id;
        LastTrigger = NameOf(id);
        TriggerSerial++;
        TimeSinceTrigger = 0f;
    }

    /// <summary>Sets the weight of layer <paramref name="layerIndex"/>, clamped to [0, 1].</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if ((uint)layerIndex >= MaxLayers)
        {
            Log.Warning($"Animator on '{GameObject.Path}': layer index {layerIndex} is out of range (0..{MaxLayers - 1}).");
            return;
        }
        if (!float.IsFinite(weight)) weight = 0f;
        if (layerIndex >= _layerWeights.Length) Array.Resize(ref _layerWeights, MaxLayers);
        if (layerIndex >= _layerCount) _layerCount = layerIndex + 1;
        _layerWeights[layerIndex] = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>The weight of a layer; 0 for a layer never set (1 for the base layer).</summary>
    public float GetLayerWeight(int layerIndex)
        => (uint)layerIndex < (uint)_layerCount ? _layerWeights[layerIndex] : 0f;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        TimeSinceTrigger += dt;
        PlaybackTime += dt * Speed;
    }

    void IPooled.OnReturnedToPool() { }

    // A reused figure starts with no parameters, triggers or layers set, as a new one; the serial
    // keeps counting so a renderer that saw the old life notices the change.
    void IPooled.OnTakenFromPool()
    {
        _floatCount = 0;
        Array.Clear(_layerWeights);
        _layerWeights[0] = 1f;
        _layerCount = 1;
        LastTriggerId = 0;
        LastTrigger = null;
        TriggerSerial++;
        TimeSinceTrigger = 0f;
        PlaybackTime = 0f;
    }

    private int IndexOfFloat(int id)
    {
        for (int i = 0; i < _floatCount; i++)
            if (_floatIds[i] == id) return i;
        return -1;
    }
}
