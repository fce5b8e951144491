/*
 * Runs small scenes a frame at a time to check what player components leave on transforms and on
 * the animator: a child's rotation under a turning parent, the weight of the carrying layer, and
 * the walk blend. Each test builds its own engine on an in-memory store, keeps references taken
 * inside the scene callback, then changes something, steps and reads the result.
 */
using System.Numerics;
using Stationhouse.Game.Names;
using Stationhouse.Game.Player;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Game.Tests.Player;

public sealed class CameraAndAnimationTests
{
    [Fact]
    public void A_pinned_child_keeps_its_first_frame_rotation_while_the_parent_turns()
    {
        var engine = new Engine(1, new MemoryKeyValueStore());
        GameObject parent = null!, label = null!;
        engine.CreateScene("Pin", s =>
        {
            parent = s.CreateObject("Officer");
            label = parent.CreateChild("Label", new Vector3(0, 2, 0));
            label.Transform.LocalEulerAngles = new Vector3(40f, 0f, 0f);
            label.AddComponent<CameraFixRotation>();
        });
        var initial = label.Transform.LocalRotation;
        engine.Step(0.02f);
        // The comparison below is of local rotation, so the 40° tilt must hold while the label's
        // world rotation goes round with the officer.
        parent.Transform.EulerAngles = new Vector3(0f, 135f, 0f);
        engine.Step(0.02f);
        Assert.True(MathEx.Angle(initial, label.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void The_carrying_layer_goes_to_one_and_back_and_the_blend_follows_the_walk()
    {
        var engine = new Engine(1, new MemoryKeyValueStore());
        Stationhouse.Game.Profile.PlayerData.Create(engine);
        Animator animator = null!;
        StickmanAnimationsController anims = null!;
        PlayerCharacterController player = null!;
        engine.CreateScene("Anim", s =>
        {
            var officer = s.CreateObject("Officer");
            officer.AddComponent<Stationhouse.Platform.Physics.CharacterController>();
            player = officer.AddComponent<PlayerCharacterController>();
            var model = officer.CreateChild("Model");
            animator = model.AddComponent<Animator>();
            anims = model.AddComponent<StickmanAnimationsController>(a => { a.animator = animator; a.playerCharacterController = player; });
        });
        // Only the animation controller was handed its player; the link back must exist before any
        // frame has run.
        Assert.Same(anims, player.AnimationsController);
        anims.SetCaryingAnimationLayer(1f);
        Assert.Equal(1f, animator.GetLayerWeight(1));
        anims.SetCaryingAnimationLayer(0f);
        Assert.Equal(0f, animator.GetLayerWeight(1));

        engine.Step(0.02f);
        player.MoveTowards(Vector3.UnitZ);
        engine.Step(0.02f);
        Assert.Equal(player.inputMagnitude, animator.GetFloat(AnimatorNames.InputMagnitude));
        // Equality alone would also pass with both values at zero, so this shows that the walk
        // really moved the blend.
        Assert.True(player.inputMagnitude > 0.4f);
    }
}
