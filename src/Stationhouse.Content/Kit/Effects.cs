using Stationhouse.Game.Profile;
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

    /// <summary>An effect that plays for as long as its object lives (a condition on a unit), until stopped.</summary>
    public static Template Looping(string name, ParticleKind kind, int count, float lifetime, params Color[] palette)
        => new(name, root => root.AddComponent<ParticleEffect>(p =>
        {
            p.Kind = kind; p.Count = count; p.Lifetime = lifetime; p.Duration = lifetime; p.Palette = palette;
            p.Loop = true; p.PlayOnAwake = true;
        }));

    public static readonly Color CashGreen = Color.FromBytes(0x5C, 0xC2, 0x5A);
    public static readonly Color CashDark = Color.FromBytes(0x2E, 0x7D, 0x32);

    /// <summary>The cloud where a cell takes a prisoner in; greyed and large enough to read on the pale cell floor.</summary>
    public static readonly Template Puff = new("Puff", root => root.AddComponent<ParticleEffect>(p =>
    {
        p.Kind = ParticleKind.Puff; p.Count = 16; p.Lifetime = 0.8f; p.SizeScale = 1.5f;
        p.Palette = [new Color(0.97f, 0.97f, 0.99f, 0.95f), new Color(0.70f, 0.74f, 0.82f, 0.95f)];
        p.PlayOnAwake = true; p.DestroyWhenFinished = true; p.WorldSpace = true;
    }));

    /// <summary>The burst of paper where a prisoner walks free, an item is handed over or a pile is collected.</summary>
    public static readonly Template ConfettiBlast = Burst("Confetti blast", ParticleKind.Confetti, 45, 1.6f);

    /// <summary>The long shower over a won round.</summary>
    public static readonly Template Confetti = Burst("Confetti", ParticleKind.Confetti, 120, 2.6f);

    public static readonly Template SpeedUp = Looping("Speed up", ParticleKind.Sparkles, 10, 0.6f,
        Color.FromBytes(0x7F, 0xDB, 0xFF), Color.White);

    public static readonly Template StunStars = Looping("Stun stars", ParticleKind.Stars, 5, 1.2f);

    public static readonly Template Freeze = Looping("Freeze", ParticleKind.Puff, 8, 0.9f,
        Color.FromBytes(0xB3, 0xE5, 0xFC, 0xD0), Color.FromBytes(0xE1, 0xF5, 0xFE, 0xD0));

    public static readonly Template PowerUp = Looping("Power up", ParticleKind.Sparkles, 12, 0.7f,
        Color.FromBytes(0xFF, 0xC1, 0x07), Color.FromBytes(0xFF, 0x8F, 0x00));

    public static readonly Template DropDisappear = Burst("Drop disappear", ParticleKind.Puff, 8, 0.5f);

    public static readonly Template FruitSplash = Burst("Fruit splash", ParticleKind.Splash, 14, 0.6f,
        Color.FromBytes(0xFF, 0x70, 0x43), Color.FromBytes(0xFF, 0xD5, 0x4F));

    /// <summary>Gives the world parameters every effect template they hold.</summary>
    public static void SetWorldTemplates(WorldParametersManager w)
    {
        w.ParticleConfettiTemplate = Confetti;
        w.ParticleConfettiBlastTemplate = ConfettiBlast;
        w.PuffTemplate = Puff;
        w.ParticleSpeedUp = SpeedUp;
        w.ParticleStunStars = StunStars;
        w.ParticleFreeze = Freeze;
        w.ParticlePowerUp = PowerUp;
        w.ParticleDropItemDissapear = DropDisappear;
        w.ParticleFruitSplash = FruitSplash;
    }
}
