/*
 * Lays out the whole menu in one pass and leaves running it to the behaviours it adds. Button
 * callbacks capture variables, not values, so they can name the level selection and the settings
 * animation before either exists; both are filled in before Build returns. Navigation takes two
 * routes: Play, Garage and Settings move through the animator's "out" and "in" calls, while Career
 * and its mode panels go through MainMenu, ModeSelection and direct activation. Grids are built
 * before the behaviours that receive their buttons, and the loading panel is moved last among the
 * canvas's children so that it covers the rest.
 */
using System.Numerics;
using Fareway.Menus;
using Fareway.Mission;
using Fareway.Monetisation;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;
using Fareway.Promotion;
using Fareway.Scenes.Promotion;
using Fareway.Scenes.Menu;

namespace Fareway.Scenes;

/// <summary>
/// Builds the menu scene: the turning taxi in the city behind, the coin balance, and both menus on one
/// canvas. The main panel leads to Play (the two-mode menu: Pick or Race, then ten levels and free ride),
/// Career (the three-mode menu: taxi in the city or off-road, parking, racing, each with its level grid),
/// Garage, Settings (sound, steering, display, keys), More, Rate and Quit; Esc asks whether to quit from any panel. Panels slide through
/// the menu's animator. Every editor value of the scene is set here.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// GameScenes calls this through its wrapper, which adds the scene music, the settings applier
    /// and the click sound only after it returns, so nothing here may count on them being set up
    /// for this scene.
    /// </summary>
    public static void Build(World world)
    {
        // The podium is shared by the garage and the showroom further down. The music is kept for
        // the settings panel's audio manager, which cannot look it up itself during the build.
        var (music, podium) = MenuBackdropBuilder.Build(world);

        var canvas = Ui.Canvas(world, "Menu UI");
        var fader = canvas.Object.Add<UIFader>();
        BuildTopBar(world, canvas.Object, fader);

        // Built before the panels that call them, filled in once the panels exist.
        LevelSelection selection = null!;
        var animator = world.Create("Panel animator").Add<UIAnimator>();
        var modes = world.Create("Mode selection").Add<ModeSelection>();
        var menu = world.Create("Career menu").Add<MainMenu>();

        var main = MenuKit.Panel(canvas.Object, "Main panel", "", new Vector2(400, 540), new Vector2(-380, 50));
        var mode = MenuKit.Panel(canvas.Object, "Mode panel", "CHOOSE A MODE", new Vector2(760, 440), new Vector2(0, 50));
        var level = MenuKit.Panel(canvas.Object, "Level panel", "PICK & DROP", new Vector2(980, 560), new Vector2(0, 50));
        // The showrooms stand beside the podium, so the car on show stays in view.
        var garage = MenuKit.Panel(canvas.Object, "Garage panel", "GARAGE", new Vector2(460, 540), new Vector2(-370, 60));
        var career = MenuKit.Panel(canvas.Object, "Career panel", "CAREER", new Vector2(760, 440), new Vector2(0, 50));
        var showroom = MenuKit.Panel(canvas.Object, "Showroom panel", "SHOWROOM", new Vector2(460, 540), new Vector2(-370, 60));
        var taxi = MenuKit.Panel(canvas.Object, "Taxi panel", "TAXI", new Vector2(1200, 580), new Vector2(0, 50));
        var parking = MenuKit.Panel(canvas.Object, "Parking panel", "PARKING", new Vector2(980, 560), new Vector2(0, 50));
        var racing = MenuKit.Panel(canvas.Object, "Racing panel", "RACING", new Vector2(980, 560), new Vector2(0, 50));

        // Callbacks read these animator fields when clicked, not now. The mode panel's animation
        // stays in a local instead, which the callbacks capture directly.
        animator.mainPanel = main.Object.Get<PanelAnimation>();
        animator.garagePanel = garage.Object.Get<PanelAnimation>();
        animator.levelPanel = level.Object.Get<PanelAnimation>();
        var modeSlide = mode.Object.Get<PanelAnimation>();
        // Swaps two panels: the first plays its "out" movement and the second its "in" movement,
        // started one right after the other. The parameters are nullable because they come from
        // component lookups and from fields that are filled in later.
        void Slide(PanelAnimation? from, PanelAnimation? to)
        {
            animator.PanelAnimator(from, "out");
            animator.PanelAnimator(to, "in");
        }

        // The main panel.
        var buttonSize = new Vector2(330, 62);
        // Offsets run down from the panel's top edge, so each button must start below the end of
        // the one before: PLAY ends at 44 + 78 = 122 and CAREER starts at 138. The last row ends
        // at 366 + 56 = 422, and QUIT, hung from the bottom of the 540-high panel, starts at 540 -
        // 36 - 56 = 448. Another full row would not fit.
        MenuKit.Button(main.Object, "Play", "PLAY", new Vector2(0, 44), new Vector2(330, 78), () => Slide(animator.mainPanel, modeSlide), anchor: Anchor.Top, fontSize: 36);
        // Unlike its neighbours this does not use Slide: MainMenu does the switching, with the
        // panel fields that are set further down.
        MenuKit.Button(main.Object, "Career", "CAREER", new Vector2(0, 138), buttonSize, () => menu.playGame(), anchor: Anchor.Top);
        MenuKit.Button(main.Object, "Garage", "GARAGE", new Vector2(0, 214), buttonSize, () => Slide(animator.mainPanel, animator.garagePanel), primary: false, anchor: Anchor.Top);
        MenuKit.Button(main.Object, "Settings", "SETTINGS", new Vector2(0, 290), buttonSize, () =>
        {
            // Both `selection` and `animator.setingsPanel` are still unset while this button is
            // built; the lambda reads them on the click, after Build has assigned them.
            selection.OnSettingbutton();
            Slide(animator.mainPanel, animator.setingsPanel);
        }, primary: false, anchor: Anchor.Top);
        // The two half-width buttons line up with the column above: centres at -84 and 84 with a
        // width of 162 give edges at -165 and 165, the 330 of the full buttons, with a gap of 6
        // between them.
        MenuKit.Button(main.Object, "More", "MORE GAMES", new Vector2(-84, 366), new Vector2(162, 56), () => selection.OnClickMore(), primary: false, anchor: Anchor.Top, fontSize: 20);
        MenuKit.Button(main.Object, "Rate", "RATE US", new Vector2(84, 366), new Vector2(162, 56), () => selection.OnClickRate(), primary: false, anchor: Anchor.Top, fontSize: 20);
        var quitButton = MenuKit.Button(main.Object, "Quit", "QUIT", new Vector2(0, -36), new Vector2(330, 56), () => selection.Exit(), primary: false, anchor: Anchor.Bottom, fontSize: 24);
        // Needs the button's Image on the same object as the button; the `!` only quiets the
        // compiler, so a button without one would throw here.
        quitButton.Object.Get<Image>()!.Color = Color.FromHex("#F2B8B5");
        MainPanelPromotion(main.Object);

        // The mode panel: Pick, and Race under its padlock until the race mode is unlocked.
        MenuKit.Button(mode.Object, "Pick", "PICK & DROP", new Vector2(-170, -36), new Vector2(300, 190), () =>
        {
            // The mode is chosen before the panel slides in because Pick and Race share one level
            // panel, whose progress is looked up by the chosen mode.
            selection.SelectMode(Modes.Pick);
            Slide(modeSlide, animator.levelPanel);
        }, fontSize: 32);
        var race = MenuKit.Button(mode.Object, "Race", "RACE", new Vector2(170, -36), new Vector2(300, 190), () =>
        {
            selection.SelectMode(Modes.Race);
            Slide(modeSlide, animator.levelPanel);
        }, fontSize: 32);
        var raceLock = Ui.Image(race.Object, "Race lock", MenuArt.Padlock(), Color.FromHex("#2A3142").WithAlpha(0.9f));
        // The padlock lies over a corner of the Race button, so it must not catch the pointer, or
        // clicks on that corner would miss the button.
        raceLock.RaycastTarget = false;
        raceLock.Layout.Place(Anchor.TopRight, new Vector2(-12, 12), new Vector2(56, 56));
        // The captions use the same x offsets as the two cards, -170 and 170, so moving a card
        // means moving its caption too.
        Caption(mode.Object, "Pick caption", "Carry a fare against the clock", new Vector2(-170, 82));
        Caption(mode.Object, "Race caption", "Beat the rival taxi to the drop", new Vector2(170, 82));
        MenuKit.Button(mode.Object, "Back", "BACK", new Vector2(0, -36), new Vector2(220, 56), () => Slide(modeSlide, animator.mainPanel), primary: false, anchor: Anchor.Bottom);
        PromotionBuilder.Place(mode.Object, AdType.Small_1, Anchor.Bottom, new Vector2(0, 42));

        // The level panel of Pick and Race.
        level.Object.Add(new ModeTitle { title = level.Object.FindChild("Title band")!.FindChild("Title")!.Get<Text>() });
        // The outer lambda takes a card's index and returns that card's click action, so each card
        // keeps its own `i`. Progress is passed as a method, not a number, so that it follows
        // whichever mode is chosen when it is called. Unlike the career grids, this one is built
        // with `locked: false`.
        var pickGrid = LevelGridBuilder.Build(level.Object, "Levels", LevelSelection.LevelCount, 5, new Vector2(150, 132), 22, new Vector2(0, -26),
            i => () => selection.OnLevelSelect(i), PassedOfChosenMode, locked: false);
        foreach (var card in pickGrid.Buttons)
        {
            // The cards start switched off. The same buttons go to LevelSelection as `b` and to
            // the autopilot as its levels, so those two hold the references needed to reach them
            // while hidden.
            card.Object.SetActive(false);
        }

        MenuKit.Button(level.Object, "Free ride", "FREE RIDE", new Vector2(130, -36), new Vector2(240, 56), () => selection.OnClickFreeRide(), anchor: Anchor.Bottom, fontSize: 24);
        MenuKit.Button(level.Object, "Back", "BACK", new Vector2(-130, -36), new Vector2(220, 56), () => Slide(animator.levelPanel, modeSlide), primary: false, anchor: Anchor.Bottom);
        level.Object.Add<LevelCompleteCheck>();

        GarageBuilder.Build(world, garage.Object, podium);
        MenuKit.Button(garage.Object, "Back", "BACK", new Vector2(0, -36), new Vector2(220, 56), () => Slide(animator.garagePanel, animator.mainPanel), primary: false, anchor: Anchor.Bottom);

        // The three-mode menu: its main panel is the menu's own, its showroom the career panel.
        menu.menuPanel = main.Object;
        menu.GaragePanel = career.Object;
        menu.LevelTaxiPanel = taxi.Object;
        menu.levelparkingPanel = parking.Object;
        menu.levelRacingPanel = racing.Object;
        // The publisher value goes into the query unescaped, so it has to be in a form that a URL
        // accepts.
        menu.moreAddress = "https://play.google.com/store/search?q=pub:+" + LevelSelection.Publisher + "&c=apps";
        menu.rateAddress = "https://play.google.com/store/apps/details?id=com.quoriant.fareway";
        // These are the same three panels that `menu` holds; replacing one means setting it in
        // both places.
        modes.taxiPanel = taxi.Object;
        modes.parkingPanel = parking.Object;
        modes.RacingPanel = racing.Object;

        MenuKit.Button(career.Object, "Taxi", "TAXI", new Vector2(-236, -10), new Vector2(210, 170), () => modes.taxi(), fontSize: 30);
        MenuKit.Button(career.Object, "Parking", "PARKING", new Vector2(0, -10), new Vector2(210, 170), () => modes.parking(), fontSize: 30);
        MenuKit.Button(career.Object, "Racing", "RACING", new Vector2(236, -10), new Vector2(210, 170), () => modes.racing(), fontSize: 30);
        MenuKit.Button(career.Object, "Back", "BACK", new Vector2(-130, -36), new Vector2(220, 56), () => menu.ModeBack(), primary: false, anchor: Anchor.Bottom);
        // The showroom sells the parking levels' vehicles; DRIVE goes on to those levels, over the career panel.
        MenuKit.Button(career.Object, "Showroom", "SHOWROOM", new Vector2(130, -36), new Vector2(220, 56), () =>
        {
            // This pair is switched directly rather than slid. The career panel goes off here, so
            // each way back out of the showroom has to switch it on again.
            career.Object.SetActive(false);
            showroom.Object.SetActive(true);
        }, anchor: Anchor.Bottom, fontSize: 24);
        // The first callback takes the same step as the career panel's PARKING button, but must
        // switch the career panel back on first, since it was hidden on the way in. The second
        // only returns to the career panel. Neither touches the showroom itself.
        ShowroomBuilder.Build(canvas.Object, showroom.Object, parking.Object, podium, () =>
        {
            career.Object.SetActive(true);
            modes.parking();
        }, () => career.Object.SetActive(true));

        // Each mode panel unlocks its grid the first time it is shown, when its mode has just been chosen.
        var loadingPanel = BuildLoadingPanel(canvas.Object);
        // `levelSelection` and `LevelSelection` are different types that differ only in case: this
        // one runs the career grids, the other the Pick and Race levels and the main panel's
        // actions. Each career panel gets its own instance, and all three share one loading panel.
        var taxiGrids = taxi.Object.Add(new levelSelection { loadingPanel = loadingPanel });
        var parkingGrids = parking.Object.Add(new levelSelection { loadingPanel = loadingPanel });
        var racingGrids = racing.Object.Add(new levelSelection { loadingPanel = loadingPanel });
        var card3 = new Vector2(84, 76);
        Caption(taxi.Object, "City caption", "CITY", new Vector2(-300, -214), 26);
        Caption(taxi.Object, "Off-road caption", "OFF-ROAD", new Vector2(300, -214), 26);
        // The progress lambda reads the store each time it is called, so the grid sees the saved
        // value of that moment rather than one fixed during the build.
        var city = LevelGridBuilder.Build(taxi.Object, "City levels", levelSelection.TaxiLevels, 5, card3, 16, new Vector2(-300, -20), i => () => taxiGrids.selectLevel(i), w => SavedKeys.CityLevelPassed.Read(w.Store), locked: true);
        // The city's free ride is where its route fares wait; it sits under the city's grid.
        MenuKit.Button(taxi.Object, "City free ride", "FREE RIDE", new Vector2(-300, -110), new Vector2(260, 50), () => taxiGrids.selectFreeRide(SceneNames.CityTaxi), anchor: Anchor.Bottom, fontSize: 22);
        var offroad = LevelGridBuilder.Build(taxi.Object, "Off-road levels", levelSelection.TaxiLevels, 5, card3, 16, new Vector2(300, -20), i => () => taxiGrids.selectOffroadLevel(i), w => SavedKeys.OffroadLevelPassed.Read(w.Store), locked: true);
        // The other grids are given a number of levels passed, while ParkingCount runs one ahead
        // of that, hence the subtraction: a count of 1 means 0 passed, and 4 means 3 passed.
        var parkingGrid = LevelGridBuilder.Build(parking.Object, "Levels", levelSelection.ParkingLevels, 5, new Vector2(150, 132), 22, new Vector2(0, -26), i => () => parkingGrids.selectLevel(i), w => levelSelection.ParkingCount(w) - 1, locked: true);
        var racingGrid = LevelGridBuilder.Build(racing.Object, "Levels", levelSelection.RacingLevels, 5, new Vector2(150, 132), 22, new Vector2(0, -26), i => () => racingGrids.selectLevel(i), w => SavedKeys.RaceLevelPassed.Read(w.Store), locked: true);
        foreach (var panel in new[] { taxi, parking, racing })
        {
            // These go through ModeSelection's `modeBack`; the career panel's own Back uses
            // MainMenu's `ModeBack`. The names are nearly alike, but the objects are different.
            MenuKit.Button(panel.Object, "Back", "BACK", new Vector2(0, -36), new Vector2(220, 56), () => modes.modeBack(), primary: false, anchor: Anchor.Bottom);
        }

        foreach (var grids in new[] { taxiGrids, parkingGrids, racingGrids })
        {
            // Every instance receives all four grids, although it sits on just one panel. The
            // spreads give each its own collection, but the buttons and locks inside are the same
            // objects.
            grids.btnTaxi = [.. city.Buttons];
            grids.locksTaxi = [.. city.Locks];
            grids.btnOffroad = [.. offroad.Buttons];
            grids.locksOffroad = [.. offroad.Locks];
            grids.btnParking = [.. parkingGrid.Buttons];
            grids.locksParking = [.. parkingGrid.Locks];
            grids.btnRacing = [.. racingGrid.Buttons];
            grids.locksRacing = [.. racingGrid.Locks];
        }

        // Closing stores the choices and switches the panel off; the main panel comes back in.
        var settings = SettingsPanel.Build(world, canvas.Object, () => animator.MainAnimator("in"));
        // Fills the field that the SETTINGS button reads on its click; without it that slide would
        // have no panel to bring in.
        animator.setingsPanel = settings.Get<PanelAnimation>();
        // Objects made while the scene is being built are not active until it is built, so a search by name cannot find the music yet: hand it over.
        if (settings.GetInChildren<UI_AudioManager>(includeInactive: true) is { } audio)
        {
            audio.soundsAudio = music;
        }

        // The lookups go by name: "Top bar" and "Coins" must match BuildTopBar, and "Low cash
        // panel", which this class does not create, must already be on the canvas. A renamed
        // object makes FindChild come back empty, and the `!` does not guard against that.
        FreeCoinsBuilder.Build(world, canvas.Object, canvas.Object.FindChild("Top bar")!.FindChild("Coins")!, canvas.Object.FindChild("Low cash panel")!);
        // The lambdas are needed: `selection` is still null here, and passing `selection.Yes`
        // itself would bind to that null at once instead of waiting for the click.
        var quit = BuildQuitPanel(canvas.Object, () => selection.Yes(), () => selection.No());
        // The loading panel covers everything, the quit dialog too.
        loadingPanel.Transform.SetSiblingIndex(canvas.Object.Transform.Children.Count - 1);

        var menus = world.Create("Menus");
        menus.Add(new QuitScript { quit = quit });
        // From here on the callbacks that captured `selection` reach a real instance. It is made
        // this late because its initialiser needs the finished panels, the lock and the grid.
        selection = menus.Add(new LevelSelection
        {
            MainPanel = main.Object,
            garagePanel = garage.Object,
            modePanel = mode.Object,
            LevelPanel = level.Object,
            LoadingPanel = loadingPanel,
            QuitPanel = quit,
            SettingPanel = settings,
            raceModeButton = race.Object,
            raceModeLock = raceLock.Object,
            b = [.. pickGrid.Buttons],
        });

        // The route presses PLAY and then PICK & DROP, found by the object names "Play" and "Pick"
        // given to those buttons above, so renaming either breaks it.
        world.Create("Menu autopilot").Add(new MenuAutopilot
        {
            route = [main.Object.FindChild("Play")!, mode.Object.FindChild("Pick")!],
            pickLevels = [.. pickGrid.Buttons.Select(b => b.Object)],
        });
    }

    /// <summary>The main panel's promotion: a column of the four game icons beside it, clear of the turning taxi.</summary>
    private static void MainPanelPromotion(SceneObject main)
    {
        var icon = PromotionBuilder.SizeOf(BannerSize.Icon);
        for (var i = 0; i < 4; i++)
        {
            // The factor i - 1.5 runs -1.5, -0.5, 0.5, 1.5, which centres the column on the
            // panel's middle; an icon 100 high would give offsets of -171, -57, 57 and 171. Half
            // the icon's width plus 20 pushes it out past the right edge. Adding `i` to the enum
            // requires the four icon values to be consecutive.
            PromotionBuilder.Place(main, AdType.Icon_1 + i, Anchor.Right, new Vector2(icon.X / 2 + 20, (i - 1.5f) * (icon.Y + 14)));
        }
    }

    /// <summary>
    /// Two reads: the saved mode picks the progress key, and that key gives the number passed. A
    /// mode that has no progress key counts as 0 passed.
    /// </summary>
    private static int PassedOfChosenMode(World world) =>
        LevelSelection.ProgressKey(SavedKeys.ModeSelected.Read(world.Store)) is { } key ? key.Read(world.Store) : 0;

    /// <summary>
    /// Only the title and the coin chip sit in the faded group. The object names matter, since
    /// Build later finds the chip through "Top bar" and "Coins".
    /// </summary>
    private static void BuildTopBar(World world, SceneObject canvas, UIFader fader)
    {
        var bar = Ui.Group(canvas, "Top bar");
        bar.Stretch();
        var group = bar.Object.Add<WidgetGroup>();
        MenuKit.Title(bar.Object, new Vector2(0, 14), 60).Layout.Place(Anchor.TopLeft, new Vector2(36, 14), new Vector2(340, 78));

        var chip = Ui.Panel(bar.Object, "Coins", UiTheme.Panel, 1f);
        chip.Layout.Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(210, 58));
        var coin = Ui.Image(chip.Object, "Coin", MenuArt.Coin());
        coin.RaycastTarget = false;
        coin.Layout.Place(Anchor.Left, new Vector2(10, 0), new Vector2(42, 42));
        var amount = Ui.Text(chip.Object, "Amount", "", 30, UiTheme.Text, TextAlign.MiddleRight);
        amount.Bold = true;
        // The left inset of 60 keeps the amount clear of the coin, which ends at 10 + 42 = 52. The
        // label starts empty and is handed to TotalCoins.
        amount.Layout.Stretch(60, 0, 18, 0);
        chip.Object.Add(new TotalCoins { coinsTxt = amount });
        world.Create("Menu intro").Add(new FadeInOnStart { fader = fader, group = group });
    }

    /// <summary>
    /// Returns the cover switched off. Build hands the one object to LevelSelection and to the
    /// three career behaviours, so a change here shows in each of those loads.
    /// </summary>
    private static SceneObject BuildLoadingPanel(SceneObject canvas)
    {
        var cover = Ui.Panel(canvas, "Loading panel", MenuKit.Night.WithAlpha(0.97f), 0);
        cover.Layout.Stretch();
        // With no edge to slide from or to, the cover only fades, so it never uncovers part of the
        // menu by moving across it.
        cover.Object.Add(new PanelAnimation { InFrom = SlideEdge.None, OutTo = SlideEdge.None, Fade = true, InDuration = 0.3f, InEase = Ease.OutCubic });
        cover.Object.Add<Hud.PanelShowIn>();
        MenuKit.Title(cover.Object, new Vector2(0, 200), 72);
        var word = MenuKit.LoadingWord(cover.Object);
        // The banner below is placed from this word: centre 40, half height 30, then a gap of 20
        // and half the banner. Moving or resizing the word means changing that sum.
        word.Layout.Place(Anchor.Center, new Vector2(60, 40), new Vector2(300, 60));
        cover.Object.Add(new TextAnimator { loadingText = word });
        // While the level loads, one of the maker's other games under the word.
        PromotionBuilder.Place(cover.Object, AdType.Large_1, Anchor.Center, new Vector2(0, 40 + 30 + PromotionBuilder.SizeOf(BannerSize.Large).Y / 2 + 20));
        HudPanels.PanelAdsBuilder.Attach(cover.Object, Monetisation.PanelType.Level_Loading, banners: false);
        cover.Object.SetActive(false);
        return cover.Object;
    }

    private static SceneObject BuildQuitPanel(SceneObject canvas, Action yes, Action no)
    {
        var dim = MenuKit.Dimmer(canvas, "Quit panel");
        var dialog = MenuKit.Panel(dim.Object, "Dialog", "QUIT", new Vector2(520, 280), new Vector2(0, 20));
        // The dialog is switched on inside the dimmer, and the dimmer is switched off at the end,
        // so activating the returned dimmer alone shows both.
        dialog.Object.SetActive(true);
        var question = Ui.Text(dialog.Object, "Question", "Leave the city for now?", 28, UiTheme.Text);
        question.Layout.Place(Anchor.Top, new Vector2(0, 70), new Vector2(460, 60));
        MenuKit.Button(dialog.Object, "Yes", "YES", new Vector2(-120, -40), new Vector2(200, 62), yes, primary: false, anchor: Anchor.Bottom);
        MenuKit.Button(dialog.Object, "No", "NO", new Vector2(120, -40), new Vector2(200, 62), no, anchor: Anchor.Bottom);
        // Before the player goes, another of the maker's games beside the question.
        PromotionBuilder.Place(dialog.Object, AdType.Large_4, Anchor.Right, new Vector2(PromotionBuilder.SizeOf(BannerSize.Large).X / 2 + 24, 0));
        HudPanels.PanelAdsBuilder.Attach(dim.Object, Monetisation.PanelType.Exit, banners: false);
        dim.Object.SetActive(false);
        return dim.Object;
    }

    private static void Caption(SceneObject parent, string name, string text, Vector2 position, float size = 20)
    {
        var caption = Ui.Text(parent, name, text, size, UiTheme.Text);
        // Size also decides the weight: the default 20 stays regular, the 26 of the CITY and
        // OFF-ROAD headings turns bold, and exactly 22 is still regular.
        caption.Bold = size > 22;
        caption.RaycastTarget = false;
        caption.Layout.Place(Anchor.Center, position, new Vector2(420, 34));
    }
}
