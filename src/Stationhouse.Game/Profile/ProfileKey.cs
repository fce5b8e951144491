using Stationhouse.Platform.Storage;

namespace Stationhouse.Game.Profile;

/// <summary>How a stored value is checked when the profile reads it.</summary>
public enum KeyCheck
{
    /// <summary>Read as stored.</summary>
    None,

    /// <summary>A count or a level: from the key's minimum up to <see cref="PlayerData.MaxCount"/>.</summary>
    Count,

    /// <summary>A speed or a radius: above 0 and at most <see cref="PlayerData.MaxMeasure"/>.</summary>
    Measure,
}

/// <summary>
/// One persistent key: its saved name, the kind it is stored as, the value a read of an absent key gives,
/// how a read is checked, whether a profile dump lists it and whether a profile reset writes its default
/// back. The names are part of saved profiles and never change.
/// </summary>
public abstract class ProfileKey
{
    private protected ProfileKey(string name, ValueKind kind, KeyCheck check, bool listed, bool resets)
    {
        Name = name;
        Kind = kind;
        Check = check;
        Listed = listed;
        Resets = resets;
    }

    public string Name { get; }
    public ValueKind Kind { get; }
    public KeyCheck Check { get; }

    /// <summary>Part of the profile proper: a profile dump lists it.</summary>
    public bool Listed { get; }

    /// <summary>The developer panel's profile reset writes the default back.</summary>
    public bool Resets { get; }

    public abstract object DefaultValue { get; }

    /// <summary>Writes the default under the key.</summary>
    public abstract void WriteDefault(IKeyValueStore store);

    public override string ToString() => Name;
}

/// <summary>A key stored as an int.</summary>
public sealed class IntKey : ProfileKey
{
    internal IntKey(string name, int defaultValue, KeyCheck check, int min, bool listed, bool resets)
        : base(name, ValueKind.Int, check, listed, resets)
    {
        Default = defaultValue;
        Min = min;
    }

    public int Default { get; }

    /// <summary>The smallest value a <see cref="KeyCheck.Count"/> key accepts.</summary>
    public int Min { get; }

    public override object DefaultValue => Default;

    /// <summary>The stored value as it is, or the default when absent.</summary>
    public int Read(IKeyValueStore store) => store.GetInt(Name, Default);

    public void Write(IKeyValueStore store, int value) => store.SetInt(Name, value);

    public override void WriteDefault(IKeyValueStore store) => store.SetInt(Name, Default);
}

/// <summary>A key stored as a float.</summary>
public sealed class FloatKey : ProfileKey
{
    internal FloatKey(string name, float defaultValue, KeyCheck check, bool listed, bool resets)
        : base(name, ValueKind.Float, check, listed, resets) => Default = defaultValue;

    public float Default { get; }

    public override object DefaultValue => Default;

    public float Read(IKeyValueStore store) => store.GetFloat(Name, Default);

    public void Write(IKeyValueStore store, float value) => store.SetFloat(Name, value);

    public override void WriteDefault(IKeyValueStore store) => store.SetFloat(Name, Default);
}

/// <summary>A key stored as text.</summary>
public sealed class StringKey : ProfileKey
{
    internal StringKey(string name, string defaultValue, bool listed, bool resets)
        : base(name, ValueKind.String, KeyCheck.None, listed, resets) => Default = defaultValue;

    public string Default { get; }

    public override object DefaultValue => Default;

    public string Read(IKeyValueStore store) => store.GetString(Name, Default);

    public void Write(IKeyValueStore store, string value) => store.SetString(Name, value);

    public override void WriteDefault(IKeyValueStore store) => store.SetString(Name, Default);
}
