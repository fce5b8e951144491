namespace Stationhouse.Platform;

/// <summary>
/// A surface description with named colour and float properties ("_BaseColor", "_RimMin"), read by
/// the renderer each frame. Copies are independent, so a figure can own its material while its
/// template's stays untouched.
/// </summary>
public sealed class Material
{
    /// <summary>The main colour property most shaders read.</summary>
    public const string BaseColorProperty = "_BaseColor";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name = "Material") => Name = name;

    /// <summary>A copy of <paramref name="source"/> with every property.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Shader = source.Shader;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
    }

    public string Name { get; set; }

    /// <summary>Which look the renderer gives it ("toon", "unlit"...); the renderer decides what each means.</summary>
    public string Shader { get; set; } = "toon";

    /// <summary>Bumped on every property write, so a renderer can cache uniforms.</summary>
    public int Version { get; private set; }

    /// <summary>The "_BaseColor" property.</summary>
    public Color Color
    {
        get => GetColor(BaseColorProperty);
        set => SetColor(BaseColorProperty, value);
    }

    public bool HasColor(string name) => _colors.ContainsKey(name);
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>A colour property; white when it was never set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    /// <summary>A float property; 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, float> Floats => _floats;

    public override string ToString() => $"Material '{Name}'";
}
