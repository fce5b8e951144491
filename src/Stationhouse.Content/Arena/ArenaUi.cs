/*
 * Builds the arena's interface in code and wires it to the game's state machine. Build is the
 * entry point: it runs one private builder per canvas, passes finished pieces to the states that
 * need them, and puts the four states into the game manager. Each builder creates its labels and
 * buttons first, then the state or board component that refers to them, and last the click
 * listeners that call into that state. Sort orders run from 0 for the joystick through 5, 6 and 10
 * to 30 for the finish board. The Parts record hands the caller the pieces it may need later.
 */
using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game.Arena;
using Stationhouse.Game.Flow;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;
using static Stationhouse.Content.Kit.UiKit;

namespace Stationhouse.Content.Arena;

/// <summary>The arena's canvases: joystick, timer, live board and count-in, main menu, finish board, death screen.</summary>
public static class ArenaUi
{
    /// <summary>
    /// The finish panel's layout limits this: it is 640 high and its buttons take the bottom 26 +
    /// 76, so they start at 538. Seven rows end at 110 + 6 * 56 + 50 = 496; an eighth would end at
    /// 552 and run into them.
    /// </summary>
    public const int FinishRows = 7;

    /// <summary>
    /// The death state is not among these; after Build it is reached through the game manager's
    /// states.
    /// </summary>
    public sealed record Parts(VirtualJoystick Joystick, MainMenuState MainMenu, CoreGameState Core, FinishMenuState Finish,
        InGameLeaderBoard LiveBoard, Leaderboard FinishBoard, TextLabel CountIn);

    public static Parts Build(Scene scene, GameManager gameManager, TrackManager tracker)
    {
        // The joystick comes before the menu because BuildMenu hands it to the menu state.
        var joystickCanvas = Canvas(scene, "Joystick canvas", sortOrder: 0);
        var joystick = joystickCanvas.GameObject.CreateChild("Joystick").AddComponent<VirtualJoystick>(j => j.DeadZone = 0.05f);

        BuildTimer(scene);
        var (hud, board, countIn) = BuildHud(scene);
        var statesObject = scene.CreateObject("States");
        // The other three states sit on their own canvas objects. This one has a separate object,
        // so it does not go inactive together with the HUD canvas it controls.
        var core = statesObject.AddComponent<CoreGameState>(c => { c.MainCanvas = hud; c.trackManager = tracker; });
        var menu = BuildMenu(scene, joystick);
        var (finish, finishBoard) = BuildFinish(scene);
        var death = BuildDeath(scene);
        // Replaces the whole array rather than adding to it: menu is 0, core 1, finish 2 and death
        // 3.
        gameManager.states = new AState[] { menu, core, finish, death };
        return new Parts(joystick, menu, core, finish, board, finishBoard, countIn);
    }

    private static void BuildTimer(Scene scene)
    {
        var canvas = Canvas(scene, "Semi-static canvas", sortOrder: 6);
        var bg = Panel(canvas, "Timer background", Top, new Vector2(0f, 20f), new Vector2(170f, 64f), Palette.UiPanel, corner: 32f);
        var timer = Label(canvas, "Timer", "0:30", Top, new Vector2(0f, 24f), new Vector2(170f, 56f), 40f);
        // The manager sits on the canvas object, not on the label or the background, so it stays
        // active while both of those are switched off below.
        canvas.GameObject.AddComponent<SemiStaticElementsManager>(m => { m.TimerText = timer; m.TimerTextBg = bg.GameObject; });
        // Keeps the panel from taking drags meant for what lies under it, such as the joystick on
        // the lowest canvas.
        bg.BlocksInput = false;
        // The label is a sibling of the background, not its child, so each has to be hidden and
        // shown separately.
        bg.GameObject.SetActive(false);
        timer.GameObject.SetActive(false);
    }

    private static (Canvas Hud, InGameLeaderBoard Board, TextLabel CountIn) BuildHud(Scene scene)
    {
        var hud = Canvas(scene, "HUD canvas", sortOrder: 5, active: false);
        var boardObject = hud.GameObject.CreateChild("Live board");
        var rows = new List<InGameUnitPlace>();
        for (int i = 0; i < 4; i++)
        {
            // The fourth row, a little apart, is the player's own place when he is not in the top three.
            float y = 20f + i * 50f + (i == 3 ? 10f : 0f);
            // With y at 20, 70, 120 and 180 and rows 44 high, the gaps are 6, 6 and then 16 before
            // the last row.
            var row = boardObject.CreateChild("Place " + (i + 1));
            row.AddComponent<Image>(img =>
            {
                // Top right: the left side is where a keyboard-fed stick is drawn.
                img.Anchor = TopRight; img.Pivot = TopRight; img.Offset = new Vector2(-20f, y); img.Size = new Vector2(330f, 44f);
                img.Color = InGameUnitPlace.OtherRowColor; img.CornerRadius = 14f;
            });
            var text = row.CreateChild("PlaceText").AddComponent<TextLabel>(l =>
            {
                l.Anchor = new Vector2(0f, 0.5f); l.Pivot = new Vector2(0f, 0.5f); l.Offset = new Vector2(16f, 0f); l.Size = new Vector2(310f, 40f);
                l.FontSize = 28f; l.Alignment = TextAlignment.Left; l.Color = Color.White; l.OutlineColor = Palette.UiOutline;
            });
            _ = text;
            // Added last, when the row's image and its PlaceText child already exist; no
            // references are passed to it here.
            rows.Add(row.AddComponent<InGameUnitPlace>());
        }
        // The list runs from top to bottom, so index 3 is the row set apart.
        var board = boardObject.AddComponent<InGameLeaderBoard>(b => b.inGameUnitPlaces = rows);
        var countIn = Label(hud, "Count-in", "3", Middle, new Vector2(0f, -40f), new Vector2(400f, 200f), 150f, Palette.UiButton);
        // The count-in has its own switch besides the canvas's: showing the HUD does not bring it
        // up.
        countIn.GameObject.SetActive(false);
        return (hud, board, countIn);
    }

    private static MainMenuState BuildMenu(Scene scene, VirtualJoystick joystick)
    {
        var menuCanvas = Canvas(scene, "Main menu canvas", sortOrder: 10);
        Label(menuCanvas, "Title", "ARENA", Top, new Vector2(0f, 60f), new Vector2(900f, 110f), 84f, Palette.UiButton);
        Label(menuCanvas, "Subtitle", "Grab the most drops in 30 seconds", Top, new Vector2(0f, 165f), new Vector2(900f, 50f), 32f);
        var tap = Label(menuCanvas, "Tap to play", "DRAG TO PLAY", Bottom, new Vector2(0f, -150f), new Vector2(600f, 70f), 50f);
        var play = Button(menuCanvas, "Play button", "Play", Bottom, new Vector2(0f, -250f), new Vector2(240f, 80f));
        Button(menuCanvas, "Station button", "Station", TopLeft, new Vector2(24f, 22f), new Vector2(200f, 64f), () => scene.Engine.LoadScene(0), Palette.UiAccent);
        var menu = menuCanvas.GameObject.AddComponent<MainMenuState>(m => { m.mainCanvas = menuCanvas; m.menuJoystick = joystick; m.tapToPlayText = tap; });
        // Hooked up only now because the listener needs the state, which is created after the
        // button.
        play.OnClick.AddListener(menu.StartGame);
        return menu;
    }

    private static (FinishMenuState State, Leaderboard Board) BuildFinish(Scene scene)
    {
        var canvas = Canvas(scene, "Finish canvas", sortOrder: 30, active: false);
        var panel = Panel(canvas, "Finish panel", Middle, Vector2.Zero, new Vector2(620f, 640f), Palette.UiPanel);
        var victory = Label(panel, "Victory", "Victory!", Top, new Vector2(40f, 18f), new Vector2(420f, 80f), 64f, Palette.UiButton);
        // The flag beside the victory title: a pole and a chequered cloth.
        var pole = victory.GameObject.CreateChild("Flag pole").AddComponent<Image>(i =>
        {
            i.Anchor = new Vector2(0f, 0.5f); i.Pivot = new Vector2(1f, 0.5f); i.Offset = new Vector2(-6f, 6f); i.Size = new Vector2(8f, 78f); i.Color = Color.White;
        });
        for (int k = 0; k < 6; k++)
        {
            // Three columns by two rows of 18-unit squares, starting at 8, the pole's width. For k
            // = 4, cx = 1 and cy = 1, so the square sits at (26, 20) and the even sum makes it
            // white.
            int cx = k % 3, cy = k / 3;
            pole.GameObject.CreateChild("Flag " + k).AddComponent<Image>(i =>
            {
                i.Anchor = TopLeft; i.Pivot = TopLeft; i.Offset = new Vector2(8f + cx * 18f, 2f + cy * 18f); i.Size = new Vector2(18f, 18f);
                i.Color = (cx + cy) % 2 == 0 ? Color.White : Color.FromBytes(0x22, 0x22, 0x22);
            });
        }
        var keepGoing = Label(panel, "Keep going", "Keep going!", Top, new Vector2(0f, 18f), new Vector2(520f, 80f), 60f, Color.White);
        // Both headings share the top of the panel and start hidden, so neither shows until one is
        // switched on.
        victory.GameObject.SetActive(false);
        keepGoing.GameObject.SetActive(false);

        var rowsObject = panel.GameObject.CreateChild("Rows");
        // An invisible box that only positions the rows. Its height is the row count times the row
        // step, 7 * 56 = 392, and has to follow FinishRows.
        var rowsParent = rowsObject.AddComponent<Image>(i =>
        {
            i.Anchor = Top; i.Pivot = Top; i.Offset = new Vector2(0f, 110f); i.Size = new Vector2(560f, 7 * 56f); i.Color = Color.Clear;
        });
        var rows = new List<UnitPlace>();
        for (int i = 0; i < FinishRows; i++)
        {
            var row = Instantiate(scene, Row, rowsParent.Transform);
            // Adds to the template's own offset, which is zero, so rows start at 0, 56 and so on
            // to 336. The null-forgiving operators here and below rely on the Row template putting
            // an Image and a UnitPlace on its root.
            row.GetComponent<UIElement>()!.Offset += new Vector2(0f, i * 56f);
            rows.Add(row.GetComponent<UnitPlace>()!);
        }
        var board = panel.GameObject.AddComponent<Leaderboard>(b =>
        {
            b.unitPlaces = rows; b.victoryText = victory; b.keepGoingText = keepGoing; b.rowTemplate = Row; b.rowsParent = rowsParent.Transform;
            // Must equal the step used to place the rows above, or anything the board spaces by it
            // would not line up with them.
            b.rowSpacing = 56f;
        });

        var again = Button(panel, "Play again", "Play again", Bottom, new Vector2(-140f, -26f), new Vector2(250f, 76f));
        var next = Button(panel, "Continue", "Continue", Bottom, new Vector2(140f, -26f), new Vector2(250f, 76f), color: Palette.UiAccent);
        var state = canvas.GameObject.AddComponent<FinishMenuState>(f => f.finishCanvas = canvas);
        again.OnClick.AddListener(state.PlayAgain);
        next.OnClick.AddListener(state.GoToTheNextLevel);
        return (state, board);
    }

    private static GameObject Instantiate(Scene scene, Template template, Transform parent) => scene.Instantiate(template, parent);

    /// <summary>One finish row: the place, the name, the points, and a highlight behind the player's row.</summary>
    public static readonly Template Row = new("Place row", row =>
    {
        // This image gives the row root its position and size; BuildFinish shifts it to stack the
        // rows.
        row.AddComponent<Image>(i =>
        {
            i.Anchor = Top; i.Pivot = Top; i.Offset = Vector2.Zero; i.Size = new Vector2(540f, 50f);
            i.Color = new Color(1f, 1f, 1f, 0.08f); i.CornerRadius = 12f;
        });
        // Created before the texts and stretched over the whole row, so that it lies behind them.
        row.CreateChild("PlayersScoreBg").AddComponent<Image>(i =>
        {
            i.Stretch = true; i.Color = InGameUnitPlace.PlayerRowColor; i.CornerRadius = 12f;
        });
        row.CreateChild("PlaceNumber").AddComponent<TextLabel>(l =>
        {
            l.Anchor = new Vector2(0f, 0.5f); l.Pivot = new Vector2(0f, 0.5f); l.Offset = new Vector2(18f, 0f); l.Size = new Vector2(50f, 44f);
            l.FontSize = 32f; l.Color = Palette.UiButton; l.Alignment = TextAlignment.Left; l.OutlineColor = Palette.UiOutline;
        });
        // The columns share a width of 540: the place takes 18 to 68, the name 76 to 376 and the
        // points 380 to 520. Only 4 units separate name and points, so widening either makes them
        // overlap.
        row.CreateChild("PlaceNicknameText").AddComponent<TextLabel>(l =>
        {
            l.Anchor = new Vector2(0f, 0.5f); l.Pivot = new Vector2(0f, 0.5f); l.Offset = new Vector2(76f, 0f); l.Size = new Vector2(300f, 44f);
            l.FontSize = 32f; l.Color = Color.White; l.Alignment = TextAlignment.Left; l.OutlineColor = Palette.UiOutline;
        });
        row.CreateChild("PlaceNicknameCoinsEarned").AddComponent<TextLabel>(l =>
        {
            l.Anchor = new Vector2(1f, 0.5f); l.Pivot = new Vector2(1f, 0.5f); l.Offset = new Vector2(-20f, 0f); l.Size = new Vector2(140f, 44f);
            l.FontSize = 32f; l.Color = Palette.UiButton; l.Alignment = TextAlignment.Right; l.OutlineColor = Palette.UiOutline;
        });
        row.AddComponent<UnitPlace>();
    });

    private static DeathMenuState BuildDeath(Scene scene)
    {
        var (canvas, again) = TitleCard(scene, "Death", "Knocked out!", "Try again", 260f);
        // The card supplies the canvas and the button, so only the state and its listener are
        // added here, in that order.
        var state = canvas.GameObject.AddComponent<DeathMenuState>(d => d.deathCanvas = canvas);
        again.OnClick.AddListener(state.TryAgain);
        return state;
    }
}
