/*
 * Fills the scene it is given in one pass with looping-independent set dressing: a music track, a
 * 30 by 30 floor centred on the origin, a tagged camera and a directional light.
 */
using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Platform;

namespace Stationhouse.Content.Station;

/// <summary>The arena's place in the build (index 1): a bare floor and camera until the arena round is built.</summary>
public static class ArenaScene
{
    public const string Name = "Arena";

    public static void Build(Scene scene)
    {
        var root = scene.CreateObject("Arena");
        root.AddComponent<Platform.Audio.MusicTrack>(m => m.Track = Game.Audio.Sounds.ArenaMusic);
        SceneKit.Floor(root.Transform, "Arena floor", -15f, -15f, 15f, 15f, Palette.Lawn);
        // From 22 up, a 52° downward tilt meets the floor about 17.2 ahead (22 / tan 52°), near z
        // = 1.2, so height, z and tilt must change together.
        var cam = scene.CreateObject("Main Camera", new Vector3(0f, 22f, -16f));
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.EulerAngles = new Vector3(52f, 0f, 0f);
        cam.AddComponent<Camera>(c => c.BackgroundColor = Palette.Lawn);
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(60f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();
    }
}
