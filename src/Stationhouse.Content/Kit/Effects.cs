using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Kit;

/// <summary>Effect templates: short particle bursts that remove themselves when done.</summary>
public static class Effects
{
    public static Template Burst(string name, ParticleKind kind, int count, float lifetime, params Color[] palette)
        => new(name, root => root.AddComponent<ParticleEffect>(p =>
        {
            p.Kind = kind; p.Count = count; p.Lifetime = lifetime; p.Palette = palette;
            p.PlayOnAwake = true; p.DestroyWhenFinished = true; p.WorldSpace = true;
        }));

    public static readonly Color CashGreen = Color.FromBytes(0x5C, 0xC2, 0x5A);
    public static readonly Color CashDark = Color.FromBytes(0x2E, 0x7D, 0x32);
}
