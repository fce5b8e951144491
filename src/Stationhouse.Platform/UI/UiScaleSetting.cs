using Stationhouse.Platform.Storage;

namespace Stationhouse.Platform.UI;

/// <summary>
/// The player's interface scale, kept in the profile as "UiScale" (a float, 1 by default) and offered
/// as 75 %, 100 %, 125 % and 150 % in the pause menu's settings. Canvases scale by it on top of the
/// window's size (<see cref="RenderRegistry.UiScale"/>). A stored value outside 0.75–1.5, or not a
/// number, reads as 1 and is logged; the row stays as stored until the player picks a scale.
/// </summary>
public static class UiScaleSetting
{
    public const string Key = "UiScale";
    public const float Default = 1f;
    public const float Min = 0.75f, Max = 1.5f;

    /// <summary>The scales the settings step through, smallest first.</summary>
    public static ReadOnlySpan<float> Steps => [0.75f, 1f, 1.25f, 1.5f];

    /// <summary>The stored scale, or the default (logged) when it is out of range.</summary>
    public static float Read(IKeyValueStore store, Log log)
    {
        float v = store.GetFloat(Key, Default);
        if (float.IsFinite(v) && v >= Min - 1e-4f && v <= Max + 1e-4f) return v;
        log.Warning($"The profile's {Key} {v.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside {Min}–{Max}; using {Default}.");
        return Default;
    }

    /// <summary>Gives the engine's drawables the profile's scale (at start-up).</summary>
    public static void Apply(Engine engine) => engine.Drawables.UiScale = Read(engine.Store, engine.Log);

    /// <summary>The next step above <paramref name="current"/>, wrapping from the largest to the smallest.</summary>
    public static float Next(float current)
    {
        foreach (float s in Steps)
            if (s > current + 1e-3f) return s;
        return Steps[0];
    }

    /// <summary>Saves <paramref name="scale"/> and applies it at once.</summary>
    public static void Set(Engine engine, float scale)
    {
        engine.Store.SetFloat(Key, scale);
        engine.Drawables.UiScale = scale;
    }

    /// <summary>"UI scale: 125%": the scale as the settings show it.</summary>
    public static string Caption(float scale) => $"UI scale: {(int)MathF.Round(scale * 100f)}%";
}
