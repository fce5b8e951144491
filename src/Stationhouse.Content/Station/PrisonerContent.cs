/*
 * Builds the prisoner templates through one private factory, so the looks differ only in name,
 * prisoner type, body colour and hat. Each template keeps a callback that assembles a prisoner
 * under the root it is given. The callback makes the contact trigger, sentence bar, pick ring and
 * animator first, because the controller near its end is handed references to them. The bar and
 * ring start hidden, and the controller holds the references needed to reach them.
 */
using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game;
using Stationhouse.Game.Presentation;
using Stationhouse.Game.Prisoners;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;
using Stationhouse.Game.Names;

namespace Stationhouse.Content.Station;

/// <summary>The prisoner templates: a regular look in an orange jumpsuit and two civil looks.</summary>
public static class PrisonerContent
{
    /// <summary>
    /// Must stay above Regular: static fields are initialised in textual order, so a later
    /// declaration would pass a default colour to that template.
    /// </summary>
    public static readonly Color Jumpsuit = Color.FromBytes(0xF2, 0x8C, 0x28);

    public static readonly Template Regular = Prisoner("Prisoner", Enums.PrisonerType.Regular, Jumpsuit, hat: null);
    public static readonly Template CivilGreen = Prisoner("Civil prisoner", Enums.PrisonerType.Civil, Color.FromBytes(0x3E, 0xA8, 0x6B), hat: Color.FromBytes(0x4A, 0x3B, 0x2A));
    public static readonly Template CivilPurple = Prisoner("Civil prisoner", Enums.PrisonerType.Civil, Color.FromBytes(0x8E, 0x5C, 0xC9), hat: null);

    /// <summary>
    /// The lambda captures type, body and hat, so each template keeps its own values until its
    /// callback runs. A null hat is passed on to the figure unchanged.
    /// </summary>
    private static Template Prisoner(string name, Enums.PrisonerType type, Color body, Color? hat) => new(name, root =>
    {
        // The tag and layer are set on this child, not on the root. Centred at 0.9 with radius
        // 0.35, the sphere spans heights 0.55 to 1.25.
        var volume = root.CreateChild("Contact", new Vector3(0f, 0.9f, 0f));
        volume.Tag = Tags.Prisoner;
        volume.LayerName = PhysicsLayers.Interraction;
        var contact = volume.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.35f; });
        // Shown over the first prisoner of a new profile by the tutorial shot.
        SceneKit.Arrow(volume, height: 1.7f);

        var barObject = root.CreateChild("Sentence bar", new Vector3(0f, 2.1f, 0f));
        var bar = barObject.AddComponent<ProgressBar>(b =>
        {
            b.WorldSize = new Vector2(1.1f, 0.16f);
            b.Color = Color.FromBytes(0x5C, 0xC2, 0x5A);
        });
        barObject.SetActive(false);

        var ring = root.CreateChild("Pick ring", new Vector3(0f, 0.03f, 0f));
        ring.AddComponent<DottedOutline>(d => { d.Shape = OutlineShape.Circle; d.Size = new Vector2(1.1f, 1.1f); d.Color = Palette.UiButton; });
        ring.SetActive(false);

        var animator = root.AddComponent<Animator>();
        root.AddComponent<StickFigure>(f =>
        {
            f.Material = SceneKit.Toon(body);
            f.HatColor = hat;
            f.Animator = animator;
            f.BlendParameter = AnimatorNames.Magnitude;
            f.BowLayer = 1;
        });
        root.AddComponent<NavAgent>(a => { a.Radius = 0.3f; a.Speed = 3.2f; a.StoppingDistance = 0.2f; a.Acceleration = 12f; });
        // The bar is handed over as a component, but the ring as a whole object.
        root.AddComponent<PrisonerController>(p =>
        {
            p.prisonerType = type;
            p.progressBar = bar;
            p.pickCircle = ring;
            p.interactionsTrigger = contact;
            p.animator = animator;
            p.streetDestinationPos = StationLayout.StreetPoint;
        });
        root.AddComponent<NpcAnimationController>(a => { a.animator = animator; a.guiltyLayerWeight = 0.6f; });
    });
}
