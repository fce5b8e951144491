/*
 * Gives TestWorld one-call builders that create an object, place it and add its collider, a
 * trigger unless told otherwise. Passing the same journal list to several objects gathers their
 * callbacks in one sequence, so tests can compare order across objects. FixedStep only forwards to
 * the world's Step.
 */
using System.Numerics;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Platform.Tests.Physics;

/// <summary>Small builders for objects with colliders and a contact journal shared by all of them.</summary>
internal static class PhysicsScene
{
    public static GameObject Sphere(this TestWorld w, string name, Vector3 at, float radius = 0.5f, bool trigger = true, List<string>? journal = null)
    {
        var go = w.Create(name);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = trigger; });
        // Without a journal the object gets no recorder: its contacts still form and count, but
        // write no line.
        if (journal is not null) go.AddComponent<ContactRecorder>(r => r.Journal = journal);
        return go;
    }

    public static GameObject Box(this TestWorld w, string name, Vector3 at, Vector3 size, bool trigger = true, List<string>? journal = null, float yawDegrees = 0f)
    {
        var go = w.Create(name);
        go.Transform.Position = at;
        go.Transform.Rotation = MathEx.Euler(0f, yawDegrees, 0f);
        go.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        if (journal is not null) go.AddComponent<ContactRecorder>(r => r.Journal = journal);
        return go;
    }

    /// <summary>Steps one frame of exactly one fixed step.</summary>
    public static void FixedStep(this TestWorld w) => w.Step();
}
