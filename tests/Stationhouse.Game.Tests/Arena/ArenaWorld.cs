/*
 * Scaffolding shared by the arena tests: a stub character that stores what conditions and drops do
 * to it, and a disposable world holding one engine with one scene. A test builds an ArenaWorld,
 * adds characters or drops to its scene, then moves time forward with Step or Seconds and reads
 * the stub's fields or the log. Disposing the world disposes its engine, so tests hold it in a
 * using declaration.
 */
using System.Numerics;
using Stationhouse.Game.Arena;
using Stationhouse.Game.Player;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Storage;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Tests.Arena;

/// <summary>A character that only keeps what drops and conditions do to it.</summary>
internal sealed class TestCharacter : Component, ICoreCharacterController
{
    public float Speed = 4f;
    public bool Enabled_ = true;
    public Vector3 ModelScale = Vector3.One;
    private int _points;

    public StickmanBodyCustomizer? StickmanBodyCustomizer => null;
    public StickmanAnimationsController? AnimationsController => null;
    public UnitEffectsController? UnitEffectsController => GetComponent<UnitEffectsController>();
    public UnitConditionsManager? UnitConditionsManager => GetComponent<UnitConditionsManager>();
    public StickmanTextController? StickmanTextController => null;
    public bool InterractionsEnabled { get => Enabled_; set => Enabled_ = value; }
    public float MaxSpeed { get => Speed; set => Speed = value; }
    /// <summary>
    /// Counts every write, even one that leaves the value as it was, so a test can tell "0 points
    /// were added" from "points were not touched".
    /// </summary>
    public int Points { get => _points; set { _points = value; PointWrites++; } }
    public int PointWrites;
    public Vector3 Velocity => Vector3.Zero;
    Transform ICoreCharacterController.Transform => Transform;
    /// <summary>
    /// Only the model scale is kept; the zone scale and the animation flag are ignored, so a test
    /// sees the new size at once.
    /// </summary>
    public void SetModulesScale(Vector3 characterModelScale, Vector3 interractionZoneScale, bool isAnimated) => ModelScale = characterModelScale;
    public void GetInitialModulesScale(out Vector3 characterModelScale, out Vector3 interractionZoneScale)
    {
        characterModelScale = Vector3.One;
        interractionZoneScale = Vector3.Zero;
    }
}

/// <summary>An empty arena scene with the world parameters, stepped at a fixed 0.02 s.</summary>
internal sealed class ArenaWorld : IDisposable
{
    public const float Dt = 0.02f;
    public readonly Engine Engine = new(5, new MemoryKeyValueStore());
    public readonly MemoryLogSink Log = new();
    public readonly WorldParametersManager World;

    /// <summary>
    /// Loops and asks to be destroyed when finished, so the effect does not run out by itself and a
    /// test can check that ending a condition removes it.
    /// </summary>
    public static readonly Template Effect = new("Effect", go => go.AddComponent<ParticleEffect>(p => { p.Loop = true; p.DestroyWhenFinished = true; }));

    public ArenaWorld()
    {
        // The sink goes in before anything else is created, so messages from the set-up are caught
        // as well.
        Engine.Log.AddSink(Log);
        PlayerData.Create(Engine);
        Engine.CreateScene("arena test");
        World = Scene.CreateObject("World").AddComponent<WorldParametersManager>(w =>
        {
            w.ParticleFreeze = Effect; w.ParticleSpeedUp = Effect; w.ParticleStunStars = Effect; w.ParticlePowerUp = Effect;
            w.stickmanBaseColors = Enumerable.Repeat(Color.White, 7).ToArray();
            w.stickmanShadowColors = Enumerable.Repeat(Color.Gray, 7).ToArray();
        });
    }

    public Scene Scene => Engine.Scene;

    /// <summary>
    /// The controllers sit on the same object as the stub because its properties find them with
    /// GetComponent. The trigger is a child at the character's own position.
    /// </summary>
    public TestCharacter Character(Vector3 at = default, float radius = 0.5f)
    {
        var go = Scene.CreateObject("Character", at);
        var c = go.AddComponent<TestCharacter>();
        go.AddComponent<UnitEffectsController>();
        go.AddComponent<UnitConditionsManager>();
        var trigger = go.CreateChild("Drop trigger");
        trigger.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = radius; });
        trigger.AddComponent<UnitDropInterraction>();
        return c;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Dt);
    }

    /// <summary>
    /// Rounds to whole frames: 2.9 s is 145 frames. A plain cast could lose a frame when the
    /// division lands just under a whole number.
    /// </summary>
    public void Seconds(float s) => Step((int)MathF.Round(s / Dt));

    public void Dispose() => Engine.Dispose();
}
