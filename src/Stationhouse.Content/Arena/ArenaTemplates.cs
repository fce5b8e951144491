/*
 * Defines the arena's bot, drops and effects as templates, each pairing a name with a delegate
 * that fills an empty root object. ArenaScene hands the bot to the units spawner and the effects
 * to the world parameters, while the drops reach the game through the resource store by way of
 * RegisterDrops. BuildBody and BuildDropTrigger are shared with the player, so a change there
 * alters both kinds of figure. Drop, Part and Looping hold what similar templates have in common.
 * The bot material is one shared instance, and so is each template.
 */
using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game.Names;
using Stationhouse.Game;
using Stationhouse.Game.Arena;
using Stationhouse.Game.Player;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;
using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Arena;

/// <summary>What the arena is made of: the bot, the seven drops and the effects.</summary>
public static class ArenaTemplates
{
    public const float BotSpeed = 4.2f;
    /// <summary>
    /// Kept below the 0.45 pickup radius set in BuildDropTrigger: an agent that halts 0.3 short of
    /// a drop still has it within the trigger's horizontal reach.
    /// </summary>
    public const float BotStoppingDistance = 0.3f;

    /// <summary>The seven body shapes (head, chubby, fat, female, round head), by spawn index.</summary>
    public static readonly float[][] BodyPresets =
    [
        [0f, 10f, 0f, 0f, 0f],
        [10f, 0f, 30f, 60f, 0f],
        [0f, 40f, 60f, 0f, 10f],
        [5f, 0f, 0f, 90f, 20f],
        [12f, 70f, 20f, 0f, 0f],
        [0f, 20f, 80f, 40f, 25f],
        [8f, 50f, 0f, 30f, 5f],
    ];

    /// <summary>The bots' toon material; each bot copies it and puts in its own colours.</summary>
    public static readonly Material BotMaterial = SceneKit.Toon(Color.White);

    /// <summary>
    /// The bot's tree: choose a drop and walk to it; with nothing to go for, wander a little. It starts
    /// again from the top whenever it ends.
    /// </summary>
    public static Node CreateBotTree() => new Selector(
        new Sequence(new FindDrop(), new SeekDrop()),
        new GoToRandomLocation { SearchRadius = 4f });

    /// <summary>
    /// The body is built before the drop trigger, which keeps it the root's first child;
    /// BuildPlayer follows the same order.
    /// </summary>
    public static readonly Template Bot = new("Unit", root =>
    {
        root.AddComponent<NavAgent>(a =>
        {
            // The radius equals the AgentRadius ArenaScene gives the NavSurface, so change the two
            // together. At 14 units of acceleration a bot reaches its 4.2 top speed in 0.3
            // seconds, and at 540 degrees a second it turns right round in a third of a second.
            a.Speed = BotSpeed; a.StoppingDistance = BotStoppingDistance; a.Radius = 0.35f; a.Acceleration = 14f; a.AngularSpeed = 540f;
        });
        // Enabling the bot does not set the tree going; it waits for an explicit start.
        // CreateBotTree runs inside the delegate, so each bot gets its own nodes and shares no
        // search state with the others.
        root.AddComponent<BehaviourTree>(t => { t.StartWhenEnabled = false; t.RestartWhenComplete = true; t.Root = CreateBotTree(); });
        root.AddComponent<UnitEffectsController>();
        root.AddComponent<UnitConditionsManager>();
        // Random shapes are not asked for here even for a crowd; ArenaScene makes that choice
        // through the spawner's isRandomBodyAppearance.
        BuildBody(root, BotMaterial, hat: null, isRandom: false);
        root.AddComponent<UnitController>();
        BuildDropTrigger(root);
    });

    // Dark inks read on the court without an outline; an outline draws every label five times, which
    // is most of what a crowd of figures costs the software renderer.
    public static readonly Color LabelInk = Color.FromBytes(0x14, 0x22, 0x3E);
    public static readonly Color PointsInk = Color.FromBytes(0x9A, 0x4A, 0x00);

    /// <summary>The figure's body (the root's first child): the stick figure, its look and its two labels.</summary>
    public static GameObject BuildBody(GameObject root, Material material, Color? hat, bool isRandom)
    {
        var body = root.CreateChild("Body");
        // Created first because the stick figure and the animations controller must both hold this
        // same animator.
        var animator = body.AddComponent<Animator>();
        body.AddComponent<StickFigure>(f => { f.Material = material; f.HatColor = hat; f.Animator = animator; });
        // Sits 0.45 above the points label, so raising either font size much brings the two lines
        // together. The text is left unset here, whereas the points start at "0".
        var nameLabel = body.CreateChild("Name", new Vector3(0f, 2.95f, 0f)).AddComponent<WorldTextLabel>(l =>
        {
            l.FontSize = 0.5f; l.Color = LabelInk;
        });
        var pointsLabel = body.CreateChild("Points", new Vector3(0f, 2.5f, 0f)).AddComponent<WorldTextLabel>(l =>
        {
            l.FontSize = 0.48f; l.Color = PointsInk; l.Text = "0";
        });
        // Needs both labels to exist already. BuildPlayer finds the name label again through this
        // component to recolour it.
        body.AddComponent<StickmanTextController>(t => { t.nameText = nameLabel; t.pointsText = pointsLabel; });
        body.AddComponent<StickmanBodyCustomizer>(c =>
        {
            c.stickmanMaterial = material; c.isRandomBody = isRandom;
            // Reads the two tones back from the material, so the customizer starts from whatever
            // the caller passed: a white base for bots, police blue for the player. The property
            // names must match those the toon material uses.
            c.baseColor = material.GetColor("_BaseColor"); c.shadowColor = material.GetColor("_SColor");
        });
        body.AddComponent<StickmanAnimationsController>(a => a.animator = animator);
        return body;
    }

    /// <summary>
    /// Adds the pickup sensor as a child of its own, so it can sit on the interaction layer while
    /// the root keeps its layer. Centred at 0.6 with radius 0.45, the sphere spans heights 0.15 to
    /// 1.05.
    /// </summary>
    public static void BuildDropTrigger(GameObject root)
    {
        var trigger = root.CreateChild("Drop trigger", new Vector3(0f, 0.6f, 0f));
        trigger.LayerName = PhysicsLayers.Interraction;
        trigger.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.45f; });
        trigger.AddComponent<UnitDropInterraction>();
    }

    // ---- drops ---------------------------------------------------------------------------

    private static Template Drop(string name, Enums.ConditionEffect effect, Enums.RegularDropType figure, Action<GameObject> model)
        => new(name, root =>
        {
            // The four effect drops also pass Figure1 as their regular type, so code that looked
            // at RegularDropType alone would take them for the first fruit; ConditionEffect tells
            // them apart.
            root.AddComponent<DropItem>(d => { d.ConditionEffect = effect; d.RegularDropType = figure; });
            var m = root.CreateChild("Model");
            // The callback puts the main mesh on this object itself and further parts on its
            // children, so moving or scaling the model carries them all.
            model(m);
            // A sibling of the model, not its child, so the model's shaking and growing do not
            // distort the shadow.
            var shadow = root.CreateChild("Shadow");
            shadow.AddComponent<SpriteRenderer>(s =>
            {
                s.Sprite = SpriteNames.Shadow; s.Orientation = SpriteOrientation.Flat; s.Size = new Vector2(1.1f, 1.1f);
                s.Color = new Color(0f, 0f, 0f, 0.45f);
            });
            shadow.AddComponent<DropShadow>();
        });

    /// <summary>
    /// Places a part by its object's position, local to the model, and sizes it through the mesh,
    /// so the object's own scale is untouched. A null shadow leaves the second tone to
    /// SceneKit.Toon.
    /// </summary>
    private static void Part(GameObject parent, string name, PrimitiveShape shape, Vector3 center, Vector3 size, Color color, Color? shadow = null)
    {
        var go = parent.CreateChild(name, center);
        go.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Size = size; r.Material = SceneKit.Toon(color, shadow); });
    }

    /// <summary>
    /// The drop delegates read these colours when they run, not when the template fields are set
    /// up.
    /// </summary>
    private static readonly Color Orange = Color.FromBytes(0xFF, 0x7A, 0x2E);
    private static readonly Color Lime = Color.FromBytes(0x8A, 0xCC, 0x24);
    private static readonly Color Cherry = Color.FromBytes(0xE0, 0x2B, 0x3A);
    private static readonly Color Leaf = Color.FromBytes(0x2F, 0x8F, 0x3A);

    // Each drop's first mesh is its model (what shakes, grows and flies); further parts ride on it.
    public static readonly Template Figure1 = Drop("Figure1", Enums.ConditionEffect.None, Enums.RegularDropType.Figure1, m =>
    {
        // The centre height is half the size, so the fruit rests on the root's ground level: 0.7 /
        // 2 = 0.35. Keep that ratio when resizing; the leaf at 0.74 must then move too, as its
        // underside meets the sphere's top at 0.70.
        m.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Sphere; r.Size = new Vector3(0.7f); r.Center = new Vector3(0f, 0.35f, 0f); r.Material = SceneKit.Toon(Orange); });
        Part(m, "Leaf", PrimitiveShape.Sphere, new Vector3(0.08f, 0.74f, 0f), new Vector3(0.22f, 0.08f, 0.14f), Leaf);
    });

    public static readonly Template Figure2 = Drop("Figure2", Enums.ConditionEffect.None, Enums.RegularDropType.Figure2, m =>
    {
        // Taller than wide, and again centred at half its height. The stalk runs from 0.77 to
        // 0.91, sinking 0.03 into the top at 0.8 so no gap shows.
        m.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Sphere; r.Size = new Vector3(0.62f, 0.8f, 0.62f); r.Center = new Vector3(0f, 0.4f, 0f); r.Material = SceneKit.Toon(Lime); });
        Part(m, "Stalk", PrimitiveShape.Cylinder, new Vector3(0f, 0.84f, 0f), new Vector3(0.06f, 0.14f, 0.06f), Color.FromBytes(0x6B, 0x4A, 0x2B));
    });

    public static readonly Template Figure3 = Drop("Figure3", Enums.ConditionEffect.None, Enums.RegularDropType.Figure3, m =>
    {
        // Only this first cherry is the model's own mesh; the twin is a part. Their centres are
        // about 0.32 apart, less than the 0.42 diameter, so the two overlap.
        m.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Sphere; r.Size = new Vector3(0.42f); r.Center = new Vector3(-0.15f, 0.21f, 0f); r.Material = SceneKit.Toon(Cherry); });
        Part(m, "Twin", PrimitiveShape.Sphere, new Vector3(0.17f, 0.21f, 0.05f), new Vector3(0.42f), Cherry);
        Part(m, "Stem", PrimitiveShape.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(0.05f, 0.45f, 0.05f), Leaf);
    });

    public static readonly Template SpeedUp = Drop("SpeedUp", Enums.ConditionEffect.SpeedUp, Enums.RegularDropType.Figure1, m =>
    {
        // Unlike the fruits, the disc floats, spanning heights 0.3 to 0.5. The bolt shares its
        // centre but is 0.5 tall, so it shows 0.15 above and below.
        m.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cylinder; r.Size = new Vector3(0.75f, 0.2f, 0.75f); r.Center = new Vector3(0f, 0.4f, 0f); r.Material = SceneKit.Toon(ArenaPalette.Gold); });
        Part(m, "Bolt", PrimitiveShape.Cube, new Vector3(0f, 0.4f, 0f), new Vector3(0.18f, 0.5f, 0.08f), Color.FromBytes(0xFF, 0x6A, 0x00));
    });

    public static readonly Template PowerUp = Drop("PowerUp", Enums.ConditionEffect.PowerUp, Enums.RegularDropType.Figure1, m =>
    {
        m.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Sphere; r.Size = new Vector3(0.8f); r.Center = new Vector3(0f, 0.45f, 0f); r.Material = SceneKit.Toon(ArenaPalette.Violet); });
        // The bar is 0.9 long against the sphere's 0.8, so just 0.05 of it sticks out at either
        // end.
        Part(m, "Star", PrimitiveShape.Cube, new Vector3(0f, 0.45f, 0f), new Vector3(0.9f, 0.16f, 0.16f), ArenaPalette.Gold);
    });

    public static readonly Template Freeze = Drop("Freeze", Enums.ConditionEffect.Freeze, Enums.RegularDropType.Figure1, m =>
    {
        // Passes its own shadow tone, where the other main meshes leave it to SceneKit.Toon.
        m.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cube; r.Size = new Vector3(0.6f); r.Center = new Vector3(0f, 0.3f, 0f); r.Material = SceneKit.Toon(ArenaPalette.Ice, Color.FromBytes(0x6F, 0xB7, 0xE8)); });
    });

    public static readonly Template Stun = Drop("Stun", Enums.ConditionEffect.Stun, Enums.RegularDropType.Figure1, m =>
    {
        m.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Sphere; r.Size = new Vector3(0.6f); r.Center = new Vector3(0f, 0.3f, 0f); r.Material = SceneKit.Toon(ArenaPalette.StunGrey); });
        // Its base at 0.56 lies slightly inside the sphere, whose surface is near 0.575 at this
        // sideways offset.
        Part(m, "Fuse", PrimitiveShape.Cylinder, new Vector3(0.12f, 0.66f, 0f), new Vector3(0.08f, 0.2f, 0.08f), Color.FromBytes(0xFF, 0xB0, 0x30));
    });

    /// <summary>Registers the seven drops under the paths the drop selector names.</summary>
    public static void RegisterDrops(ResourceStore resources)
    {
        // The path is the selector's prefix plus a literal name, independent of the template's own
        // name, so renaming a template does not move it. ArenaScene registers these before it
        // creates the spawners.
        resources.AddTemplate(DropSelector.RegularPrefix + "Figure1", Figure1);
        resources.AddTemplate(DropSelector.RegularPrefix + "Figure2", Figure2);
        resources.AddTemplate(DropSelector.RegularPrefix + "Figure3", Figure3);
        resources.AddTemplate(DropSelector.BuffPrefix + "SpeedUp", SpeedUp);
        resources.AddTemplate(DropSelector.BuffPrefix + "PowerUp", PowerUp);
        resources.AddTemplate(DropSelector.DebuffPrefix + "Freeze", Freeze);
        resources.AddTemplate(DropSelector.DebuffPrefix + "Stun", Stun);
    }

    // ---- effects -------------------------------------------------------------------------

    private static Template Looping(string name, ParticleKind kind, int count, float lifetime, float duration, bool worldSpace, Color[] palette, Action<GameObject>? extra = null)
        => new(name, root =>
        {
            root.AddComponent<ParticleEffect>(p =>
            {
                p.Kind = kind; p.Count = count; p.Lifetime = lifetime; p.Duration = duration; p.Loop = true;
                p.Palette = palette; p.PlayOnAwake = true; p.DestroyWhenFinished = true; p.WorldSpace = worldSpace;
            });
            // Runs after the particle effect is set up; whatever it adds under the root moves
            // along with the effect.
            extra?.Invoke(root);
        });

    // Attached at 0.45 scale over the head; big stars keep them readable from the arena's high camera.
    public static readonly Template StunStars = new("Stun stars", root => root.AddComponent<ParticleEffect>(p =>
    {
        // Set up directly because Looping has no size parameter. Against the 0.45 attachment
        // scale, 4 leaves the stars at 1.8 times their plain size.
        p.Kind = ParticleKind.Stars; p.Count = 5; p.Lifetime = 1.5f; p.Loop = true; p.SizeScale = 4f;
        p.Palette = [ArenaPalette.Gold, Color.White]; p.PlayOnAwake = true; p.DestroyWhenFinished = true;
    }));

    /// <summary>Ice round the feet and frost sparkles.</summary>
    public static readonly Template FreezeIce = Looping("Freeze ice", ParticleKind.Sparkles, 12, 0.8f, 0.8f, false, [ArenaPalette.Ice, Color.White], root =>
    {
        // The negative height means the effect's root is expected about 0.4 above the feet;
        // attached at ground level, the ice would lie below the court.
        var ice = root.CreateChild("Ice", new Vector3(0f, -0.39f, 0f));
        // Both tones are the same colour, so the disc shows no shaded side.
        ice.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cylinder; r.Size = new Vector3(0.55f, 0.02f, 0.55f); r.Material = SceneKit.Toon(ArenaPalette.Ice, ArenaPalette.Ice); });
        for (int i = 0; i < 5; i++)
        {
            // Spaces five shards evenly on a circle of radius 0.2, inside the disc's 0.275. For i
            // = 1 the angle is 72 degrees, giving x of about 0.06 and z of about 0.19.
            float a = i * MathF.Tau / 5f;
            var shard = root.CreateChild("Shard " + i, new Vector3(MathF.Cos(a) * 0.2f, -0.33f, MathF.Sin(a) * 0.2f));
            // The turn repeats the placement step in degrees, 360 / 5 = 72, so changing the number
            // of shards means changing it here, in the angle and in the loop.
            shard.Transform.LocalEulerAngles = new Vector3(20f, i * 72f, 15f);
            shard.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cube; r.Size = new Vector3(0.07f, 0.16f, 0.07f); r.Material = SceneKit.Toon(Color.White, ArenaPalette.Ice); });
        }
    });

    /// <summary>Sparks left behind in the world, so a fast runner draws a trail.</summary>
    public static readonly Template SpeedTrail = Looping("Speed trail", ParticleKind.Sparkles, 24, 0.6f, 0.4f, true, [ArenaPalette.Gold, Color.FromBytes(0xFF, 0x8A, 0x00)]);

    /// <summary>
    /// Not in world space, so the sparkles stay with the unit instead of trailing behind it as the
    /// speed sparks do.
    /// </summary>
    public static readonly Template PowerGlow = Looping("Power glow", ParticleKind.Sparkles, 16, 0.9f, 0.6f, false, [ArenaPalette.Violet, ArenaPalette.Gold]);

    public static readonly Template Confetti = new("Confetti", root => root.AddComponent<ParticleEffect>(p =>
    {
        // Sets neither a palette nor DestroyWhenFinished, so the component's defaults decide both.
        p.Kind = ParticleKind.Confetti; p.Count = 90; p.Lifetime = 3f; p.Duration = 1.5f; p.Loop = true;
        p.PlayOnAwake = true; p.WorldSpace = true;
    }));

    /// <summary>
    /// Serves two slots in ArenaScene, the vanishing drop and the general puff, so a change shows
    /// in both.
    /// </summary>
    public static readonly Template DropPuff = Effects.Burst("Drop puff", ParticleKind.Puff, 10, 0.6f, Color.White, new Color(0.9f, 0.95f, 1f, 1f));

    public static readonly Template FruitSplash = new("Fruit splash", root =>
    {
        root.AddComponent<ParticleEffect>(p => { p.Kind = ParticleKind.Splash; p.Count = 14; p.Lifetime = 0.6f; p.PlayOnAwake = true; p.DestroyWhenFinished = true; p.WorldSpace = true; });
        // A second particle kind needs its own component, here on a child. Its particles live 0.5
        // against the splash's 0.6, and neither effect is set to loop.
        root.CreateChild("Drops").AddComponent<ParticleEffect>(p => { p.Kind = ParticleKind.Sparkles; p.Count = 8; p.Lifetime = 0.5f; p.PlayOnAwake = true; p.DestroyWhenFinished = true; p.WorldSpace = true; });
    });
}
