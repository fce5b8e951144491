/*
 * Builds the station's 2D interface in code and wires its widgets to the components that run the
 * game's states and settings. Build goes through the canvases in an order set by their references:
 * the play state takes the HUD, the menu state takes the joystick, and the developer panel takes
 * the play state. The helpers mostly follow one pattern: create the widgets, add the component
 * that holds them, then attach button handlers that are methods of that component. No static state
 * is kept; the results go into the game manager's states array and the returned Parts. Vertical
 * offsets grow downward, so a negative one lifts a widget.
 */
using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Presentation;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;
using static Stationhouse.Content.Kit.UiKit;
using Stationhouse.Game.Names;

namespace Stationhouse.Content.Station;

/// <summary>The station's canvases: joystick, HUD, main menu, settings, finish, death and the developer panel.</summary>
public static class StationUi
{
    /// <summary>What the rest of the scene needs from the UI.</summary>
    public sealed record Parts(VirtualJoystick Joystick, MainMenuState MainMenu, CoreGameState Core, DeveloperPanel Developer);

    /// <summary>
    /// The caller gets the result in two places: gameManager.states is filled in, and the joystick,
    /// menu state, play state and developer panel come back in Parts. The finish and death states
    /// are left out of Parts and go only into that array.
    /// </summary>
    public static Parts Build(Scene scene, GameManager gameManager, TrackManager tracker)
    {
        var joystickCanvas = Canvas(scene, "Joystick canvas", sortOrder: 0);
        var joystick = joystickCanvas.GameObject.CreateChild("Joystick").AddComponent<VirtualJoystick>(j => j.DeadZone = 0.05f);

        var hud = BuildHud(scene);
        // Called for what it adds to the scene; the canvas it returns is needed by nothing further
        // on, hence the discard.
        var semiStatic = BuildTimerHud(scene);
        _ = semiStatic;

        var statesObject = scene.CreateObject("States");
        // The HUD has to be built before this, because the play state receives it as its main
        // canvas.
        var core = statesObject.AddComponent<CoreGameState>(c => { c.MainCanvas = hud; c.trackManager = tracker; });

        var (menuCanvas, settingsCanvas, menu) = BuildMenus(scene, joystick);
        var finish = BuildFinish(scene);
        var death = BuildDeath(scene);
        // Replaces the whole array, so a new state must be listed here to be among them. The menu
        // is at index 0, play at 1, finish at 2 and death at 3; keep that order for code that goes
        // by index.
        gameManager.states = new AState[] { menu, core, finish, death };

        var developer = BuildDeveloperPanel(scene, core);
        _ = menuCanvas;
        _ = settingsCanvas;
        return new Parts(joystick, menu, core, developer);
    }

    private static Canvas BuildHud(Scene scene)
    {
        var hud = Canvas(scene, "HUD canvas", sortOrder: 5, active: false);
        // A corner of 32 is half the height of 64, which gives the pill fully round ends.
        var pill = Panel(hud, "Coins pill", TopLeft, new Vector2(24f, 22f), new Vector2(220f, 64f), Palette.UiPanel, corner: 32f);
        var coinIcon = pill.GameObject.CreateChild("Coin icon").AddComponent<Image>(i =>
        {
            // Anchor and pivot are both the middle of the left edge, so the icon covers 10 to 54
            // across the pill and leaves a gap of 10 before the amount at 64.
            i.Anchor = new Vector2(0f, 0.5f); i.Pivot = new Vector2(0f, 0.5f); i.Offset = new Vector2(10f, 0f);
            i.Size = new Vector2(44f, 44f); i.Sprite = SpriteNames.Coin; i.Color = Palette.UiButton; i.CornerRadius = 22f;
        });
        var amount = Label(pill, "Coins amount", "0", new Vector2(0f, 0.5f), new Vector2(64f, 0f), new Vector2(150f, 56f), 36f, align: TextAlignment.Left);
        // With the pivot on the left edge the text box runs from 64 to 214, inside the pill's
        // width of 220, and a longer amount grows to the right, away from the icon.
        amount.Pivot = new Vector2(0f, 0.5f);
        hud.GameObject.AddComponent<Coins>(c => c.cointAmountText = amount);
        // Takes the icon made above as the target, so the icon must exist first.
        hud.GameObject.AddComponent<CoinFlight>(c => c.target = coinIcon);
        // Pause, for a player without a keyboard at hand (Esc does the same).
        Button(hud, "Pause button", "II", TopRight, new Vector2(-24f, 22f), new Vector2(72f, 64f), () => scene.Engine.PauseRequested = true);
        return hud;
    }

    private static Canvas BuildTimerHud(Scene scene)
    {
        var canvas = Canvas(scene, "Semi-static canvas", sortOrder: 6);
        var bg = Panel(canvas, "Timer background", Top, new Vector2(0f, 20f), new Vector2(170f, 64f), Palette.UiPanel, corner: 32f);
        var timer = Label(canvas, "Timer", "0:00", Top, new Vector2(0f, 24f), new Vector2(170f, 56f), 40f);
        canvas.GameObject.AddComponent<SemiStaticElementsManager>(m => { m.TimerText = timer; m.TimerTextBg = bg.GameObject; });
        // The station has no round: the timer stays hidden.
        bg.GameObject.SetActive(false);
        // The label is a child of the canvas, not of the background, so hiding the background
        // alone would leave the time on screen.
        timer.GameObject.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// Both canvases come first because the two menu components each hold both of them. Buttons
    /// that call a component made later are created without a handler and wired once that component
    /// exists.
    /// </summary>
    private static (Canvas Menu, Canvas Settings, MainMenuState State) BuildMenus(Scene scene, VirtualJoystick joystick)
    {
        var menuCanvas = Canvas(scene, "Main menu canvas", sortOrder: 10);
        // Sorted at 20, above the main menu's 10, and inactive until the settings are opened.
        var settingsCanvas = Canvas(scene, "Settings canvas", sortOrder: 20, active: false);

        Label(menuCanvas, "Title", "STATIONHOUSE", Top, new Vector2(0f, 70f), new Vector2(900f, 110f), 84f, Palette.UiButton);
        var pointsPill = Panel(menuCanvas, "Points pill", Top, new Vector2(0f, 190f), new Vector2(260f, 70f), Palette.UiPanel, corner: 35f);
        var points = Label(pointsPill, "Points", "0", Middle, Vector2.Zero, new Vector2(240f, 60f), 40f);
        var tap = Label(menuCanvas, "Tap to play", "DRAG TO PLAY", Bottom, new Vector2(0f, -150f), new Vector2(600f, 70f), 50f);
        var hand = menuCanvas.GameObject.CreateChild("Swipe hand").AddComponent<Image>(i =>
        {
            // With the pivot on the bottom edge, the hand covers 60 to 130 above the canvas's
            // bottom, below the caption at 150.
            i.Anchor = Bottom; i.Pivot = Bottom; i.Offset = new Vector2(0f, -60f); i.Size = new Vector2(70f, 70f);
            i.Sprite = SpriteNames.Hand; i.Color = Color.White; i.CornerRadius = 35f;
        });
        hand.GameObject.AddComponent<SwipeHint>();

        var settingsButton = Button(menuCanvas, "Settings button", "Settings", TopRight, new Vector2(-24f, 22f), new Vector2(200f, 64f));
        var playButton = Button(menuCanvas, "Play button", "Play", Bottom, new Vector2(0f, -250f), new Vector2(240f, 80f));
        // The arena is its own scene: the button loads it and takes the press, so it never also starts play here.
        Button(menuCanvas, "Arena button", "Arena", TopLeft, new Vector2(24f, 22f), new Vector2(200f, 64f),
            () => scene.Engine.LoadScene(GameScenes.ArenaIndex), Palette.UiAccent);
        var menu = menuCanvas.GameObject.AddComponent<MainMenuState>(m =>
        {
            m.mainCanvas = menuCanvas; m.settingsCanvas = settingsCanvas; m.menuJoystick = joystick;
            m.pointsAmountText = points; m.tapToPlayText = tap; m.swipeHandImage = hand;
        });
        settingsButton.OnClick.AddListener(menu.GoToSettings);
        playButton.OnClick.AddListener(menu.StartGame);

        var panel = Panel(settingsCanvas, "Settings panel", Middle, Vector2.Zero, new Vector2(620f, 660f), Palette.UiPanel);
        Label(panel, "Settings title", "Settings", Top, new Vector2(0f, 24f), new Vector2(560f, 70f), 52f);
        var toggle = panel.GameObject.CreateChild("Vibration toggle").AddComponent<Toggle>(t =>
        {
            t.Anchor = Top; t.Pivot = Top; t.Offset = new Vector2(0f, 120f); t.Size = new Vector2(420f, 64f); t.Text = "Vibration";
        });
        Label(panel, "Nickname caption", "Nickname", Top, new Vector2(0f, 205f), new Vector2(420f, 40f), 28f);
        var field = panel.GameObject.CreateChild("Nickname field").AddComponent<InputField>(f =>
        {
            // Shifted left of centre to make room for Save: the field covers -220 to 80 and the
            // button 95 to 225, a gap of 15.
            f.Anchor = Top; f.Pivot = Top; f.Offset = new Vector2(-70f, 250f); f.Size = new Vector2(300f, 64f);
            // Limit and placeholder come from the nickname manager's own constants, so the field
            // follows when those change.
            f.CharacterLimit = PlayerNicknameManager.NameLimit; f.Placeholder = PlayerNicknameManager.DefaultName;
        });
        var nickname = panel.GameObject.AddComponent<PlayerNicknameManager>(n => n.inputField = field);
        Button(panel, "Save name", "Save", Top, new Vector2(160f, 250f), new Vector2(130f, 64f), nickname.OnSaveName, Palette.UiAccent);
        var sound = BuildSoundSettings(panel);
        var back = Button(panel, "Back", "Back", Bottom, new Vector2(0f, -28f), new Vector2(220f, 70f));
        var settings = settingsCanvas.GameObject.AddComponent<SettingsMenu>(s =>
        {
            s.vibrationToggle = toggle.GameObject; s.mainMenuCanvas = menuCanvas; s.settingsCanvas = settingsCanvas;
            s.soundToggle = sound.Toggle; s.musicLabel = sound.Music.Level; s.effectsLabel = sound.Effects.Level;
        });
        back.OnClick.AddListener(settings.GoToMainMenu);
        sound.Music.Down.OnClick.AddListener(settings.MusicDown);
        sound.Music.Up.OnClick.AddListener(settings.MusicUp);
        sound.Effects.Down.OnClick.AddListener(settings.EffectsDown);
        sound.Effects.Up.OnClick.AddListener(settings.EffectsUp);
        // ToggleVibrations takes no argument, so the value reported by the event is dropped. The
        // sound switch below works the same way.
        toggle.OnValueChanged.AddListener(_ => settings.ToggleVibrations());
        sound.Toggle.OnValueChanged.AddListener(_ => settings.ToggleSound());
        return (menuCanvas, settingsCanvas, menu);
    }

    /// <summary>
    /// Carries the widgets of one level row back to BuildMenus, which can attach the handlers only
    /// after SettingsMenu has been created.
    /// </summary>
    private readonly record struct LevelRow(Button Down, TextLabel Level, Button Up);

    private readonly record struct SoundSettings(Toggle Toggle, LevelRow Music, LevelRow Effects);

    /// <summary>The sound switch and the music and effects levels, each with − and + buttons, below the nickname.</summary>
    private static SoundSettings BuildSoundSettings(Image panel)
    {
        var sound = panel.GameObject.CreateChild("Sound toggle").AddComponent<Toggle>(t =>
        {
            // IsOn is set while the toggle is being built, before BuildMenus adds its listener, so
            // this starting value does not call ToggleSound.
            t.Anchor = Top; t.Pivot = Top; t.Offset = new Vector2(0f, 340f); t.Size = new Vector2(420f, 64f); t.Text = "Sound"; t.IsOn = true;
        });
        // Captures the panel and places three widgets on one line: minus covers -225 to -155, the
        // label -140 to 140 and plus 155 to 225, with gaps of 15. The label first shows the plain
        // name.
        LevelRow Row(string name, float y) => new(
            Button(panel, name + " down", "-", Top, new Vector2(-190f, y), new Vector2(70f, 60f)),
            Label(panel, name + " level", name, Top, new Vector2(0f, y), new Vector2(280f, 60f), 32f),
            Button(panel, name + " up", "+", Top, new Vector2(190f, y), new Vector2(70f, 60f)));
        // Rows are 60 tall and 75 apart, which leaves 15 between them. A third row at 570 would
        // overlap the Back button at the bottom of the 660 tall panel.
        return new SoundSettings(sound, Row("Music", 420f), Row("Effects", 495f));
    }

    private static FinishMenuState BuildFinish(Scene scene)
    {
        var (canvas, next) = TitleCard(scene, "Finish", "Round over", "Next", 240f);
        // The state sits on the card's own canvas and also holds it; the button is wired
        // afterwards because its handler is a method of this state.
        var state = canvas.GameObject.AddComponent<FinishMenuState>(f => f.finishCanvas = canvas);
        next.OnClick.AddListener(state.GoToTheNextLevel);
        return state;
    }

    private static DeathMenuState BuildDeath(Scene scene)
    {
        // Sorted at 30, so it lies over the HUD and both menus, and inactive until the player is
        // caught.
        var canvas = Canvas(scene, "Death canvas", sortOrder: 30, active: false);
        var panel = Panel(canvas, "Death panel", Middle, Vector2.Zero, new Vector2(560f, 320f), Palette.UiPanel);
        // Title and button are 80 tall and sit 70 above and below the middle, leaving 60 clear
        // between them.
        Label(panel, "Death title", "Caught!", Middle, new Vector2(0f, -70f), new Vector2(520f, 80f), 60f, Palette.UiButton);
        var again = Button(panel, "Try again", "Try again", Middle, new Vector2(0f, 70f), new Vector2(260f, 80f));
        var state = canvas.GameObject.AddComponent<DeathMenuState>(d => d.deathCanvas = canvas);
        again.OnClick.AddListener(state.TryAgain);
        return state;
    }

    private static DeveloperPanel BuildDeveloperPanel(Scene scene, CoreGameState core)
    {
        var canvas = Canvas(scene, "Developer canvas", sortOrder: 40, active: false);
        var panel = Panel(canvas, "Developer panel", TopRight, new Vector2(-24f, 100f), new Vector2(300f, 330f), Palette.UiPanel);
        Label(panel, "Developer title", "Developer (F9)", Top, new Vector2(0f, 14f), new Vector2(280f, 44f), 28f);
        // The component gets an object of its own instead of the canvas, which starts inactive, so
        // hiding the canvas does not switch off the component that controls it.
        var host = scene.CreateObject("Developer");
        var dev = host.AddComponent<DeveloperPanel>(d => { d.panelCanvas = canvas; d.coreGameState = core; });
        // The three buttons are made after the component because their handlers are its methods.
        // They are 60 tall at steps of 75, from 70 to 220, and end at 280 in a panel 330 tall.
        Button(panel, "Add coins", "+100 coins", Top, new Vector2(0f, 70f), new Vector2(250f, 60f), dev.AddCoins);
        Button(panel, "Next level", "Next level", Top, new Vector2(0f, 145f), new Vector2(250f, 60f), dev.NextLevel, Palette.UiAccent);
        Button(panel, "Reset profile", "Reset profile", Top, new Vector2(0f, 220f), new Vector2(250f, 60f), dev.ResetProfile, Color.FromBytes(0xE5, 0x5B, 0x4B));
        return dev;
    }
}
