namespace Stationhouse.Platform;

/// <summary>
/// Named colour and float properties of a surface, read by the renderer's toon shader ("_BaseColor",
/// "_SColor", "_RimMin", "_RimMax") and changed by game code and tweens. Renderers share a material
/// by reference; a figure that needs its own look takes a copy.
/// </summary>
public sealed class Material
{
    public const string BaseColorName = "_BaseColor";
    public const string ShadowColorName = "_SColor";
    public const string RimMinName = "_RimMin";
    public const string RimMaxName = "_RimMax";

    // The four properties the shader reads every frame live in fields; anything else in a dictionary.
    private Color _baseColor = Color.White;
    private Color? _shadowColor;
    private float _rimMin = 2f;
    private float _rimMax = 2f;
    private Dictionary<string, Color>? _colors;
    private Dictionary<string, float>? _floats;

    public Material(string name = "Material") => Name = name;

    /// <summary>A copy of <paramref name="source"/> with every property, under its name or a new one.</summary>
    public Material(Material source, string? name = null)
    {
        Name = name ?? source.Name;
        _baseColor = source._baseColor;
        _shadowColor = source._shadowColor;
        _rimMin = source._rimMin;
        _rimMax = source._rimMax;
        if (source._colors is not null) _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
        if (source._floats is not null) _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
    }

    /// <summary>A toon material with a base colour, a shadow colour (derived when not given) and rim floats.</summary>
    public static Material Toon(string name, Color baseColor, Color? shadowColor = null, float rimMin = 2f, float rimMax = 2f)
    {
        var m = new Material(name) { BaseColor = baseColor };
        if (shadowColor is { } s) m.ShadowColor = s;
        m._rimMin = rimMin;
        m._rimMax = rimMax;
        return m;
    }

    public string Name { get; set; }

    /// <summary>Bumped on every property change, so a renderer can cache what it derives.</summary>
    public int Version { get; private set; }

    /// <summary>"_BaseColor".</summary>
    public Color BaseColor
    {
        get => _baseColor;
        set { _baseColor = value; Version++; }
    }

    /// <summary>"_SColor"; when never set, a darker, slightly cooler shade of the base colour.</summary>
    public Color ShadowColor
    {
        get => _shadowColor ?? DeriveShadow(_baseColor);
        set { _shadowColor = value; Version++; }
    }

    /// <summary>"_RimMin": where the rim light starts, as 1 − (normal · view); 2 or more switches it off.</summary>
    public float RimMin
    {
        get => _rimMin;
        set { _rimMin = value; Version++; }
    }

    /// <summary>"_RimMax": where the rim light is at full strength.</summary>
    public float RimMax
    {
        get => _rimMax;
        set { _rimMax = value; Version++; }
    }

    public bool HasProperty(string name) => name switch
    {
        BaseColorName or ShadowColorName or RimMinName or RimMaxName => true,
        _ => (_colors?.ContainsKey(name) ?? false) || (_floats?.ContainsKey(name) ?? false),
    };

    public Color GetColor(string name) => GetColor(name, Color.White);

    public Color GetColor(string name, Color fallback) => name switch
    {
        BaseColorName => BaseColor,
        ShadowColorName => ShadowColor,
        _ => _colors is not null && _colors.TryGetValue(name, out var c) ? c : fallback,
    };

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case BaseColorName: BaseColor = value; return;
            case ShadowColorName: ShadowColor = value; return;
        }
        (_colors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[name] = value;
        Version++;
    }

    public float GetFloat(string name, float fallback = 0f) => name switch
    {
        RimMinName => _rimMin,
        RimMaxName => _rimMax,
        _ => _floats is not null && _floats.TryGetValue(name, out var f) ? f : fallback,
    };

    public void SetFloat(string name, float value)
    {
        switch (name)
        {
            case RimMinName: RimMin = value; return;
            case RimMaxName: RimMax = value; return;
        }
        (_floats ??= new Dictionary<string, float>(StringComparer.Ordinal))[name] = value;
        Version++;
    }

    private static Color DeriveShadow(Color c)
        => new(c.R * 0.62f, c.G * 0.64f, MathF.Min(1f, c.B * 0.72f + 0.05f), c.A);

    public override string ToString() => $"Material '{Name}'";
}
