/*
 * Defines the detective room's characters, carried items and serving burst as templates, each
 * pairing a root name with a callback that assembles the object. Within a callback, components
 * that others refer to are created first and then handed over in the later components' setup.
 * Static fields initialise in textual order, and the confetti reads the two kind colours directly,
 * so those colours must stay declared above it.
 */
using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game.Presentation;
using Stationhouse.Game.Victims;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;
using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;
using Stationhouse.Game.Names;

namespace Stationhouse.Content.Station;

/// <summary>The detective room's templates: victims in civilian looks, the detective, the two supply items and effects.</summary>
public static class DetectiveRoomContent
{
    /// <summary>The First kind (green supply point): a green case file.</summary>
    public static readonly Color FirstColor = Color.FromBytes(0x3F, 0xB3, 0x5C);

    /// <summary>The Second kind (red supply point): a red first-aid kit.</summary>
    public static readonly Color SecondColor = Color.FromBytes(0xE0, 0x4A, 0x4A);

    public const string FirstSprite = SpriteNames.Plus;
    public const string SecondSprite = SpriteNames.Heart;

    private static readonly Color DetectiveCoat = Color.FromBytes(0x8A, 0x5A, 0x3B);
    private static readonly Color DetectiveHat = Color.FromBytes(0x3B, 0x2A, 0x1E);

    /// <summary>
    /// The four variants share one object name and differ only in body colour and hat, so the name
    /// cannot tell them apart.
    /// </summary>
    public static readonly Template[] Victims =
    [
        Victim("Victim", Color.FromBytes(0xF4, 0xB6, 0xC2), hat: null),
        Victim("Victim", Color.FromBytes(0x7F, 0xC8, 0xD8), hat: Color.FromBytes(0x2E, 0x4A, 0x6B)),
        Victim("Victim", Color.FromBytes(0xF2, 0xD0, 0x5C), hat: null),
        Victim("Victim", Color.FromBytes(0xB3, 0x9D, 0xDB), hat: Color.FromBytes(0x5A, 0x3E, 0x8C)),
    ];

    /// <summary>
    /// The returned template's callback captures the colours passed here; a null hat is handed on
    /// to the figure as it is.
    /// </summary>
    private static Template Victim(string name, Color body, Color? hat) => new(name, root =>
    {
        // Created first because the figure and the animation controller must both hold this same
        // animator.
        var animator = root.AddComponent<Animator>();
        root.AddComponent<StickFigure>(f =>
        {
            f.Material = SceneKit.Toon(body);
            f.HatColor = hat;
            f.Animator = animator;
            f.Height = 1.5f;
        });
        root.AddComponent<NavAgent>(a => { a.Radius = 0.3f; a.Speed = 3f; a.StoppingDistance = 0.15f; a.Acceleration = 10f; });
        root.AddComponent<VictimAnimationController>(a => a.animator = animator);
        root.AddComponent<VictimController>();
        // This trigger is centred 0.9 up with radius 0.3, so it spans heights 0.6 to 1.2 on the
        // 1.5 tall figure.
        var contact = root.CreateChild("Contact", new Vector3(0f, 0.9f, 0f));
        contact.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.3f; });
        contact.AddComponent<VictimInterraction>();
        // A second, slightly smaller trigger at the same centre sits on its own object, so the tag
        // marks this volume and not the contact one.
        var own = root.CreateChild("Victim volume", new Vector3(0f, 0.9f, 0f));
        own.Tag = Tags.VictimTrigger;
        own.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.25f; });
    });

    public static readonly Template Detective = new("Detective", root =>
    {
        var animator = root.AddComponent<Animator>();
        root.AddComponent<StickFigure>(f =>
        {
            f.Material = SceneKit.Toon(DetectiveCoat);
            f.HatColor = DetectiveHat;
            f.Animator = animator;
            // The blend parameter, full-blend speed and carry layer come from shared constants,
            // which keeps the figure in step with the animation controller that uses the same
            // animator.
            f.BlendParameter = AnimatorNames.Magnitude;
            f.SpeedAtFullBlend = NPCAnimpationController.FullBlendSpeed;
            f.CarryLayer = NPCAnimpationController.CarryingLayer;
        });
        // No speed is set here, unlike for the victims.
        root.AddComponent<NavAgent>(a => { a.Radius = 0.3f; a.StoppingDistance = 0.3f; a.Acceleration = 12f; });
        // Carried items attach to this point, 1.0 up and 0.42 ahead of the root; it must exist
        // before the pickup controller is wired.
        var hands = root.CreateChild("Hands", new Vector3(0f, 1.0f, 0.42f));
        var controller = root.AddComponent<DetectiveRoomPolicemanController>();
        root.AddComponent<NPCAnimpationController>(a => { a.animator = animator; a.policemanController = controller; });
        root.AddComponent<OneItemCharacterPickupController>(h => h.pickupContainer = hands.Transform);
        // The tree is created inside the setup callback, so each run calls for a work tree instead
        // of capturing one beforehand.
        root.AddComponent<BehaviourTree>(t => t.Root = DetectiveRoomPolicemanController.CreateWorkTree());
    });

    /// <summary>A supply item: a green case file or a red first-aid kit, shown by its kind.</summary>
    public static readonly Template Item = new("Supply item", root =>
    {
        // Centred at half its 0.12 height, the box rests with its base at the root's level.
        var first = SceneKit.Box(root.Transform, "Case file", new Vector3(0f, 0.06f, 0f), new Vector3(0.46f, 0.12f, 0.34f), FirstColor);
        // The lid is 0.06 above the box's centre; at 0.061 and 0.005 thick, the label reaches
        // 0.0635 and shows 0.0035 above it.
        SceneKit.Box(first.Transform, "Label", new Vector3(0f, 0.061f, 0f), new Vector3(0.22f, 0.005f, 0.16f), Color.White);
        var second = SceneKit.Box(root.Transform, "First-aid kit", new Vector3(0f, 0.06f, 0f), new Vector3(0.42f, 0.12f, 0.32f), SecondColor);
        // Two bars with swapped sides form the cross; as children of the kit they go with it when
        // it is shown or hidden.
        SceneKit.Box(second.Transform, "Cross", new Vector3(0f, 0.061f, 0f), new Vector3(0.2f, 0.005f, 0.06f), Color.White);
        SceneKit.Box(second.Transform, "Cross upright", new Vector3(0f, 0.061f, 0f), new Vector3(0.06f, 0.005f, 0.2f), Color.White);
        // Both models are built on every item, and the component receives both.
        root.AddComponent<PickableItem>(p => { p.firstItem = first; p.secondItem = second; });
    });

    /// <summary>The burst where a table is served.</summary>
    public static readonly Template ServedConfetti = Effects.Burst("Table confetti", ParticleKind.Confetti, 28, 1.1f,
        FirstColor, SecondColor, Palette.UiButton, Palette.UiAccent, Color.White);
}
