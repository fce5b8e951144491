/*
 * Builds the demo scene in code, object by object, when the engine runs the builder that Register
 * hands it. Build makes the shared materials first, then the settings object, camera, light and
 * props, collecting a DemoSeat for each chair it sets out. The figures come next: the walkers
 * share one seat list and one DemoSettings, which is how they keep off each other's chairs and
 * obey a single pause switch. BuildHud runs last, because it wires the settings, the confetti
 * effect and the officer's name label into DemoHud.
 */
using System.Globalization;
using System.Numerics;
using Stationhouse.Game.Names;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Demo;

/// <summary>
/// A stand-in scene for seeing, measuring and screenshotting the host: a bright hall with cells, desks,
/// chairs, plants, a buy zone and cash, <c>figures</c> stick figures walking about (sitting, carrying,
/// idling), an officer steered by the joystick, particles, world labels and bars, and a HUD with a
/// label, a money counter, a button, a toggle and a name field.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>Where the walkers may go (x, z): the open middle of the hall.</summary>
    public static readonly Vector2 WalkMin = new(-7.2f, -5.2f);
    /// <summary>
    /// Y holds z here. The range stays inside the carpet, which spans x -7.5 to 7.5 and z -5.45 to
    /// 3.05, so random targets fall short of the chair row at x = -10.6 and the first desks at x =
    /// 8.1.
    /// </summary>
    public static readonly Vector2 WalkMax = new(7.2f, 2.8f);

    /// <summary>
    /// Nothing is built here: the lambda keeps the figure count and passes it to Build when the
    /// engine runs it.
    /// </summary>
    public static void Register(Engine engine, int buildIndex, int figures)
        => engine.RegisterScene(buildIndex, Name, scene => Build(scene, figures));

    /// <summary>
    /// Zero or fewer figures leaves just the prisoner and the officer, since the walker loop then
    /// never runs.
    /// </summary>
    public static void Build(Scene scene, int figures)
    {
        var floor = DemoPalette.Toon("Floor", DemoPalette.Floor, DemoPalette.FloorShadow);
        var carpet = DemoPalette.Toon("Carpet", DemoPalette.Carpet);
        var wall = DemoPalette.Toon("Wall", DemoPalette.Wall, DemoPalette.WallShadow);
        var wood = DemoPalette.Toon("Wood", DemoPalette.Wood);
        var metal = DemoPalette.Toon("Metal", DemoPalette.Metal);
        var cellFloor = DemoPalette.Toon("Cell floor", DemoPalette.CellFloor);
        var leaves = DemoPalette.Toon("Leaves", DemoPalette.Leaf);
        var pot = DemoPalette.Toon("Pot", DemoPalette.Pot);
        var chair = DemoPalette.Toon("Chair", DemoPalette.Chair);
        var screen = DemoPalette.Toon("Screen", Color.FromBytes(0x2B, 0x33, 0x45));
        var cash = DemoPalette.Toon("Cash", DemoPalette.Cash);
        var box = DemoPalette.Toon("Box", Color.FromBytes(0xC8, 0x8B, 0x4E));

        var demo = scene.CreateObject("Demo");
        // The walkers read WalkersPaused from this one instance every frame, and the HUD is given
        // the same one.
        var settings = demo.AddComponent<DemoSettings>();
        // The walkers' navigation surface: the hall floor less the walls, cells, desks and plants.
        demo.AddComponent<NavSurface>();
        // Centred on the origin, this reaches x = ±11.5 and z = ±7.5, half a unit inside the
        // floor's edges and 0.25 short of the inner wall faces at ±11.75 and 7.75.
        scene.CreateObject("Hall walkable", Vector3.Zero).AddComponent<NavSurfaceArea>(a => a.Size = new Vector2(23f, 15f));

        var cam = scene.CreateObject("Main Camera", new Vector3(0f, 15.5f, -12.8f));
        cam.Tag = Camera.MainCameraTag;
        // From the camera the target is 15.5 down and 12.6 ahead, a view tilted about 51 degrees
        // below level.
        cam.Transform.LookAt(new Vector3(0f, 0f, -0.2f));
        cam.AddComponent<Camera>(c => { c.FieldOfView = 46f; c.BackgroundColor = Color.FromBytes(0xB8, 0xDD, 0xF2); });

        var sun = scene.CreateObject("Sun");
        sun.Transform.SetForward(new Vector3(0.4f, -1f, 0.5f));
        sun.AddComponent<DirectionalLight>();

        // The floor's top is y = 0; everything laid on it sits a few millimetres higher, never level with it.
        DemoProps.Box(scene, "Floor", new Vector3(0f, -0.1f, 0f), new Vector3(24f, 0.2f, 16f), floor);
        // Half the height equals the centre's y, so the carpet rests on the floor and its top is
        // at 0.01.
        DemoProps.Box(scene, "Carpet", new Vector3(0f, 0.005f, -1.2f), new Vector3(15f, 0.01f, 8.5f), carpet);
        // The size is given twice, to the drawn box and to Solid, and both must change together. A
        // centre at half the height (0.7 of 1.4) stands the wall on the floor.
        DemoProps.Solid(DemoProps.Box(scene, "Back wall", new Vector3(0f, 0.7f, 7.9f), new Vector3(24f, 1.4f, 0.3f), wall), new Vector3(24f, 1.4f, 0.3f));
        DemoProps.Solid(DemoProps.Box(scene, "Left wall", new Vector3(-11.9f, 0.7f, 0f), new Vector3(0.3f, 1.4f, 16f), wall), new Vector3(0.3f, 1.4f, 16f));
        DemoProps.Solid(DemoProps.Box(scene, "Right wall", new Vector3(11.9f, 0.7f, 0f), new Vector3(0.3f, 1.4f, 16f), wall), new Vector3(0.3f, 1.4f, 16f));
        // Runs from z = 3.4 to 7.8, just into the back wall's face at 7.75, so no gap shows
        // between them.
        DemoProps.Solid(DemoProps.Box(scene, "Divider", new Vector3(6.4f, 0.6f, 5.6f), new Vector3(0.25f, 1.2f, 4.4f), wall), new Vector3(0.25f, 1.2f, 4.4f));

        // The cells are centred on x = -7.5, -4.1 and -0.7. The prisoner is placed by hand at x =
        // -7.5, so he has to be moved along with the first one.
        for (int i = 0; i < 3; i++)
            DemoProps.Cell(scene, new Vector3(-7.5f + i * 3.4f, 0f, 5.9f), 3.1f, 3.6f, cellFloor, metal, wood);

        // One list for all walkers: a seat marked taken by one is seen as taken by the rest.
        var seats = new List<DemoSeat>();
        for (int i = 0; i < 6; i++)
        {
            // A row from z = -4.5 to 0.75 along the left wall. Yaw 90 faces +X, into the hall, so
            // each seat's Approach point lies 0.55 further in.
            var at = new Vector3(-10.6f, 0f, -4.5f + i * 1.05f);
            DemoProps.Chair(scene, at, 90f, chair, metal);
            seats.Add(new DemoSeat(at + new Vector3(0.02f, 0f, 0f), 90f));
        }
        for (int i = 0; i < 4; i++)
        {
            // The remainder picks the column and the quotient the row: i = 3 gives x = 10.0, z =
            // 1.4.
            var at = new Vector3(8.1f + (i % 2) * 1.9f, 0f, -1.2f + (i / 2) * 2.6f);
            // The chair faces +Z at yaw 0, so the desk is set 0.62 along +Z to stand in front of
            // it.
            DemoProps.Desk(scene, at + new Vector3(0f, 0f, 0.62f), 0f, wood, metal, screen);
            DemoProps.Chair(scene, at, 0f, chair, metal);
            seats.Add(new DemoSeat(at, 0f));
        }

        DemoProps.Plant(scene, new Vector3(-11f, 0f, 7f), pot, leaves);
        DemoProps.Plant(scene, new Vector3(11f, 0f, 7f), pot, leaves);
        DemoProps.Plant(scene, new Vector3(-11f, 0f, -7f), pot, leaves);
        DemoProps.Plant(scene, new Vector3(11f, 0f, -7f), pot, leaves);
        DemoProps.Plant(scene, new Vector3(5.4f, 0f, 3.9f), pot, leaves);
        DemoProps.CashPile(scene, new Vector3(9f, 0f, -5.2f), 14, cash);
        DemoProps.BuyZone(scene, new Vector3(3.6f, 0f, 5.6f), 2.4f, "$ 50");

        var round = scene.CreateObject("Drop point", new Vector3(-3.5f, 0f, -5.6f));
        round.AddComponent<DottedOutline>(o => { o.Shape = OutlineShape.Circle; o.Size = new Vector2(1.8f, 1.8f); o.Color = Color.FromBytes(0xFF, 0xD2, 0x3F); });

        // Same x and z as the buy zone above; move the two together. The cash burst below follows
        // the cash pile in the same way.
        var sparkle = scene.CreateObject("Sparkles", new Vector3(3.6f, 0.4f, 5.6f));
        sparkle.AddComponent<ParticleEffect>(p => { p.Kind = ParticleKind.Sparkles; p.Loop = true; p.Count = 14; p.Lifetime = 0.9f; p.Duration = 0.9f; });
        var cashFx = scene.CreateObject("Cash burst", new Vector3(9f, 0.3f, -5.2f));
        cashFx.AddComponent<ParticleEffect>(p => { p.Kind = ParticleKind.CashBurst; p.Loop = true; p.Count = 10; p.Lifetime = 1.6f; });
        // Unlike the looping effects this one does not play on load; the reference goes to DemoHud
        // together with the confetti button.
        var confetti = scene.CreateObject("Confetti", new Vector3(0f, 0.3f, -1f))
            .AddComponent<ParticleEffect>(p => { p.Kind = ParticleKind.Confetti; p.Count = 70; p.Lifetime = 2.2f; p.PlayOnAwake = false; p.WorldSpace = true; });

        // A prisoner sitting out his time in the first cell, stars over his head and a bar counting down.
        var prisoner = Figure(scene, "Prisoner", new Vector3(-7.5f, 0f, 7.35f), 180f, DemoPalette.FigureColors[0], null, 1.62f, [5f, 40f, 10f, 0f, 0f]);
        // Figure adds an Animator to whatever it makes, so the lookup cannot come back null. He
        // gets no NavAgent or DemoWalker, the parts that move the walkers.
        prisoner.GetComponent<Animator>()!.SetTrigger(AnimatorNames.Sitting);
        var stars = scene.CreateObject("Stars", prisoner.Transform);
        // Lower than his standing height of 1.62 because he is seated; the timer bar goes higher,
        // at 1.7, clear of the stars.
        stars.Transform.LocalPosition = new Vector3(0f, 1.25f, 0f);
        stars.AddComponent<ParticleEffect>(p => { p.Kind = ParticleKind.Stars; p.Count = 5; p.Loop = true; p.Lifetime = 1.2f; });
        var barObject = scene.CreateObject("Timer bar", prisoner.Transform);
        barObject.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        var bar = barObject.AddComponent<ProgressBar>(b => { b.WorldSize = new Vector2(1.1f, 0.2f); });
        prisoner.AddComponent<DemoCellTimer>(t => t.Bar = bar);

        for (int i = 0; i < figures; i++)
        {
            // Position, body weights, yaw, height and speed are drawn from this generator in turn,
            // so an extra draw shifts the values of whatever is drawn after it.
            var rnd = scene.Engine.Random;
            var at = new Vector3(rnd.Range(WalkMin.X, WalkMax.X), 0f, rnd.Range(WalkMin.Y, WalkMax.Y));
            // Wraps round the palette, so any number of figures gets a colour.
            var color = DemoPalette.FigureColors[i % DemoPalette.FigureColors.Length];
            float[] body = [rnd.Range(0, 15), rnd.Range(0, 100), rnd.Range(0, 100), rnd.Range(0, 100), rnd.Range(0, 30)];
            var fig = Figure(scene, "Walker " + (i + 1).ToString(CultureInfo.InvariantCulture), at, rnd.Range(0f, 360f), color, null, rnd.Range(1.5f, 1.75f), body);
            // Parented to the figure so that it moves and turns with it, held 0.98 up and 0.36 in
            // front. DemoWalker hides it in Start and shows it while carrying.
            var carried = DemoProps.Box(scene, "Carried box", Vector3.Zero, new Vector3(0.42f, 0.3f, 0.32f), box, fig.Transform);
            carried.Transform.LocalPosition = new Vector3(0f, 0.98f, 0.36f);
            // Drawn once so that agent and walker agree. The animator gets speed over 3, so full
            // pace reads between about 0.47 and 0.87.
            float speed = rnd.Range(1.4f, 2.6f);
            // DemoWalker looks its agent up once, in Awake, so the agent has to be added first.
            fig.AddComponent<NavAgent>(a => { a.Speed = speed; a.Radius = 0.3f; a.StoppingDistance = 0.1f; a.AngularSpeed = 540f; });
            fig.AddComponent<DemoWalker>(w =>
            {
                w.AreaMin = WalkMin;
                w.AreaMax = WalkMax;
                w.Speed = speed;
                w.Seats = seats;
                w.CarriedBox = carried;
                w.Settings = settings;
            });
        }

        var officer = Figure(scene, "Officer", new Vector3(0f, 0f, -3f), 0f, DemoPalette.Officer, DemoPalette.OfficerHat, 1.7f, [0f, 0f, 0f, 0f, 0f]);
        officer.AddComponent<DemoPlayer>();
        var nameObject = scene.CreateObject("Name", officer.Transform);
        // Local to the officer, so the label follows him, 0.45 above his height of 1.7.
        nameObject.Transform.LocalPosition = new Vector3(0f, 2.15f, 0f);
        var nameLabel = nameObject.AddComponent<WorldTextLabel>(l =>
        {
            l.Text = "Officer";
            l.FontSize = 0.42f;
            l.Color = Color.White;
            l.OutlineColor = new Color(0.05f, 0.15f, 0.4f, 0.9f);
        });

        BuildHud(scene, figures, settings, confetti, nameLabel);
    }

    /// <summary>A stick figure with an animator and its own material; <paramref name="yaw"/> in degrees.</summary>
    public static GameObject Figure(Scene scene, string name, Vector3 at, float yaw, Color color, Color? hat, float height, float[] body)
    {
        var o = scene.CreateObject(name, at);
        o.Transform.Rotation = MathEx.Euler(0f, yaw, 0f);
        o.AddComponent<Animator>();
        var fig = o.AddComponent<StickFigure>(f =>
        {
            f.Height = height;
            f.Material = DemoPalette.Figure(color);
            f.HatColor = hat;
        });
        // Stops at the shorter of the two lengths: surplus weights are ignored, and shapes without
        // a weight keep their default.
        for (int k = 0; k < body.Length && k < StickFigure.BlendShapeCount; k++) fig.SetBlendShapeWeight(k, body[k]);
        return o;
    }

    /// <summary>
    /// Makes the widgets first and DemoHud last, since DemoHud is handed references to them. The
    /// money label has no text of its own here.
    /// </summary>
    private static void BuildHud(Scene scene, int figures, DemoSettings settings, ParticleEffect confetti, WorldTextLabel nameLabel)
    {
        var canvasObject = scene.CreateObject("HUD");
        canvasObject.AddComponent<Canvas>();
        var outline = new Color(0.08f, 0.16f, 0.3f, 0.85f);

        var title = scene.CreateObject("Title", canvasObject.Transform).AddComponent<TextLabel>(l =>
        {
            // Anchor and pivot name the same corner throughout the HUD, so Offset is the gap from
            // that corner: positive where the anchor is 0, negative where it is 1.
            l.Anchor = new Vector2(0f, 0f);
            l.Pivot = new Vector2(0f, 0f);
            l.Offset = new Vector2(24f, 16f);
            l.Size = new Vector2(640f, 44f);
            l.Alignment = TextAlignment.Left;
            l.FontSize = 34f;
            l.Color = Color.White;
            l.OutlineColor = outline;
            l.Text = $"Stationhouse demo \u00B7 {figures.ToString(CultureInfo.InvariantCulture)} figures";
        });

        var nameField = scene.CreateObject("Name field", canvasObject.Transform).AddComponent<InputField>(f =>
        {
            f.Anchor = new Vector2(0f, 0f);
            f.Pivot = new Vector2(0f, 0f);
            // The title ends at 16 + 44 = 60, which leaves a gap of 10.
            f.Offset = new Vector2(24f, 70f);
            f.Size = new Vector2(320f, 52f);
            f.FontSize = 26f;
            f.Placeholder = "Officer name";
            f.CharacterLimit = 18;
            f.Color = new Color(1f, 1f, 1f, 0.92f);
        });

        scene.CreateObject("Coin", canvasObject.Transform).AddComponent<Image>(i =>
        {
            i.Anchor = new Vector2(1f, 0f);
            i.Pivot = new Vector2(1f, 0f);
            // The money label is 160 wide and ends 24 from the edge, so it starts at -184; the
            // coin ends 12 before that. Both are centred on y = 42 (18 + 24 and 16 + 26).
            i.Offset = new Vector2(-196f, 18f);
            i.Size = new Vector2(48f, 48f);
            i.Sprite = SpriteNames.Coin;
            i.Color = Color.FromBytes(0xFF, 0xC8, 0x33);
        });
        var money = scene.CreateObject("Money", canvasObject.Transform).AddComponent<TextLabel>(l =>
        {
            l.Anchor = new Vector2(1f, 0f);
            l.Pivot = new Vector2(1f, 0f);
            l.Offset = new Vector2(-24f, 16f);
            l.Size = new Vector2(160f, 52f);
            l.Alignment = TextAlignment.Left;
            l.FontSize = 40f;
            l.Color = Color.White;
            l.OutlineColor = outline;
        });

        var toggle = scene.CreateObject("Walk toggle", canvasObject.Transform).AddComponent<Toggle>(t =>
        {
            t.Anchor = new Vector2(1f, 0f);
            t.Pivot = new Vector2(1f, 0f);
            // The money label ends at 16 + 52 = 68, so the toggle starts 16 past it.
            t.Offset = new Vector2(-24f, 84f);
            t.Size = new Vector2(84f, 44f);
            t.Text = "Walk";
            t.FontSize = 28f;
        });
        // Matches WalkersPaused, which starts false, without raising a change event while DemoHud
        // does not exist yet.
        toggle.SetIsOnWithoutNotify(true);

        var button = scene.CreateObject("Confetti button", canvasObject.Transform).AddComponent<Button>(b =>
        {
            b.Anchor = new Vector2(1f, 1f);
            b.Pivot = new Vector2(1f, 1f);
            b.Offset = new Vector2(-24f, -24f);
            b.Size = new Vector2(250f, 76f);
            b.Text = "Confetti +10";
            b.FontSize = 30f;
            b.Color = Color.FromBytes(0xFF, 0xC8, 0x33);
            b.TextColor = Color.FromBytes(0x3A, 0x2A, 0x08);
        });

        scene.CreateObject("Hint", canvasObject.Transform).AddComponent<TextLabel>(l =>
        {
            l.Anchor = new Vector2(0f, 1f);
            l.Pivot = new Vector2(0f, 1f);
            l.Offset = new Vector2(24f, -20f);
            l.Size = new Vector2(760f, 34f);
            l.Alignment = TextAlignment.Left;
            l.FontSize = 24f;
            l.Color = Color.White;
            l.OutlineColor = outline;
            l.Text = "Drag on the lower screen or use WASD / arrows to walk \u00B7 Esc pauses";
        });

        scene.CreateObject("Joystick", canvasObject.Transform).AddComponent<VirtualJoystick>();

        canvasObject.AddComponent<DemoHud>(h =>
        {
            h.ConfettiButton = button;
            h.WalkToggle = toggle;
            h.MoneyLabel = money;
            h.Confetti = confetti;
            h.Settings = settings;
            h.NameField = nameField;
            h.NameLabel = nameLabel;
        });
    }
}
