/*
 * Builds the whole settings panel once as a tree of UI objects and keeps no state of its own, only
 * layout constants and page names. Build makes an empty group and a tab for each page, then passes
 * each group to the builder for that page. The builders create the controls and hand the images,
 * sliders and labels to components such as UI_AudioManager, setting and TextSizeChooser, whose
 * methods the clicks then call. Settings and SettingsPanelOpen must exist before the sound and
 * steering pages are built, because those builders fill in their fields. A steering click goes
 * through ChooseSteering, which keeps several choosers in step.
 */
using System.Numerics;
using Fareway.Menus;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;

namespace Fareway.Scenes.Menu;

/// <summary>
/// The settings panel of the menus, in four pages chosen by tabs: sound (the sound switch, the master
/// volume, the music, game-music and effects switches with their volumes), steering (the three steering
/// styles and the sensitivity), display (text size, marker colours, consent) and the keys. Choices apply
/// at once; the master volume and the steering the levels start with are stored when the panel closes.
/// Every editor value of the panel is set here.
/// </summary>
public static class SettingsPanel
{
    /// <summary>
    /// The width also sets how far hints and the steering text reach. The tabs, the sliders and the
    /// two key columns use fixed offsets that were fitted to 1120 by 560, so a new size means
    /// checking those by hand.
    /// </summary>
    public static readonly Vector2 Size = new(1120, 560);

    /// <summary>The pages, in tab order.</summary>
    public static readonly string[] Pages = ["Sound", "Steering", "Display", "Keys"];

    /// <summary>
    /// Left edge of the row labels, measured from the page's top left corner like the other page
    /// offsets.
    /// </summary>
    private const float LabelX = 70;
    /// <summary>
    /// Left edge of the controls. Label takes its width from the gap to LabelX, 350 - 70 - 16 =
    /// 264, so moving one of the two resizes the labels.
    /// </summary>
    private const float ControlX = 350;
    private const float RowHeight = 52;

    /// <summary>Builds the panel, hidden, on <paramref name="canvas"/>; <paramref name="onBack"/> runs after the panel's choices are stored on closing.</summary>
    public static SceneObject Build(World world, SceneObject canvas, Action onBack)
    {
        var panel = MenuKit.Panel(canvas, "Settings panel", "SETTINGS", Size, new Vector2(0, 50));
        var root = panel.Object;
        var chosen = SettingsArt.Chosen();
        var notChosen = SettingsArt.NotChosen();

        // The chooser whose pictures the switches share comes first, so it is found when they start.
        var settings = root.Add(new Settings { activeSprite = chosen, inActiveSprite = notChosen });
        // Both lists are filled in the same loop and share the index of Pages; ShowPage relies on
        // that to pair a page with its tab.
        var pages = new List<SceneObject>();
        var tabs = new List<Image>();
        for (var i = 0; i < Pages.Length; i++)
        {
            var page = Ui.Group(root, Pages[i] + " page");
            // Keeps 120 free above for the tabs and 96 below for the Back button. Of the panel's
            // 560 that leaves 344 for a page, which the key columns use to the last unit (44 +
            // 300).
            page.Stretch(0, 120, 0, 96);
            pages.Add(page.Object);
            // A for loop has a single variable that its lambdas share. Without this copy each tab
            // would call ShowPage(4) after the loop, which matches no page and hides them all.
            var index = i;
            // The centres fall at -372, -124, 124 and 372, so four tabs 228 wide sit evenly about
            // the middle with gaps of 20. A fifth page needs new numbers here. The object's name
            // matters too: the first tab is looked up by it below to take the focus.
            var tab = MenuKit.Button(root, Pages[i] + " tab", Pages[i].ToUpperInvariant(), new Vector2(-372 + 248 * i, 48), new Vector2(228, 52), () => ShowPage(index), primary: false, anchor: Anchor.Top, fontSize: 24);
            tabs.Add(tab.Object.Get<Image>()!);
        }

        // Goes through all the pages at each call, so exactly one is active and one tab is in the
        // accent colour, whatever was shown before. The index must lie within Pages.
        void ShowPage(int index)
        {
            for (var i = 0; i < pages.Count; i++)
            {
                pages[i].SetActive(i == index);
                tabs[i].Color = i == index ? UiTheme.Accent : MenuKit.Secondary;
            }
        }

        // Added before the pages because the sound builder gives it the ON and OFF labels and the
        // steering builder gives it the three level-style labels.
        var open = root.Add<SettingsPanelOpen>();
        // The builders are tied to pages by position, not by name. Reordering Pages means
        // reordering these calls, and a new name without a call gives an empty page.
        BuildSoundPage(world, pages[0], open, chosen, notChosen);
        BuildSteeringPage(pages[1], settings, open, chosen, notChosen);
        BuildDisplayPage(pages[2]);
        BuildKeysPage(pages[3]);
        // Sets the starting state, since the tabs are all created in the secondary colour. Nothing
        // calls this again on reopening, so the panel comes back on the tab that was last chosen.
        ShowPage(0);

        // The first tab takes the focus; back presses BACK (see the menu panels' focus scope).
        root.Get<FocusScope>()!.FirstSelected = root.FindChild(Pages[0] + " tab")!.Get<Button>();
        // The name "Back" must stay: the focus scope made by MenuKit.Panel finds the button by it
        // to answer Backspace and the gamepad's B. Close runs before onBack so that the choices
        // are stored before the menu moves on.
        MenuKit.Button(root, "Back", "BACK", new Vector2(0, -30), new Vector2(220, 56), () =>
        {
            SettingsPanelOpen.Close();
            onBack();
        }, primary: false, anchor: Anchor.Bottom);
        return root;
    }

    private static void BuildSoundPage(World world, SceneObject page, SettingsPanelOpen open, Sprite chosen, Sprite notChosen)
    {
        var audio = page.Add<UI_AudioManager>();
        var sound = page.Add<Sound>();
        var clips = world.GetSystem<ClipLibrary>();
        audio.musicClip = clips.Get(ClipNames.Music);
        audio.buttonClickSound = clips.Get(ClipNames.Click);
        // Looks for the music object by name in the world. If there is none, soundsAudio stays
        // null and the next line does nothing, so the panel can still be built.
        audio.soundsAudio = world.Find(SettingsApplier.MusicObjectName)?.Get<SoundSource>();
        // Stops the source from starting by itself when it is enabled.
        audio.soundsAudio?.PlayOnEnable = false;
        var effects = world.Create("Effects", page);
        audio.fxAudio = effects.Add(new SoundSource { Volume = 1 });

        // Running top edge of the current row. Rows here are 52 + 14 = 66 apart, so the five start
        // at 0, 66, 132, 198 and 264, and the last ends at 308, within the page's 344.
        var y = 0f;
        Label(page, "Sound label", "SOUND", y);
        var soundButton = MenuKit.Button(page, "Sound button", "", new Vector2(ControlX, y), new Vector2(120, 44), sound.SoundOnOffSprite, primary: false, anchor: Anchor.TopLeft);
        var speaker = Ui.Image(soundButton.Object, "Speaker", SettingsArt.SpeakerOn(), MenuKit.Ink);
        // The picture lies over the button, so it must let the pointer through or it would take
        // the clicks meant for the button. The other pictures laid on buttons here do the same.
        speaker.RaycastTarget = false;
        speaker.Layout.Place(Anchor.Center, Vector2.Zero, new Vector2(38, 38));
        sound.soundOn = SettingsArt.SpeakerOn();
        sound.SoundOf = SettingsArt.SpeakerOff();
        // The field receives the loudspeaker picture, not the button around it, so it is that
        // image the on and off sprites belong to.
        sound.soundButton = speaker;
        Hint(page, "Sound hint", "Silences everything (M does the same)", y);

        y += RowHeight + 14;
        Label(page, "Master label", "MASTER VOLUME", y);
        // The instance is looked up at each click rather than while building, so it may appear
        // later; with no LevelSelection the click does nothing.
        var master = MenuKit.Button(page, "Master", "", new Vector2(ControlX, y), new Vector2(120, 44), () => LevelSelection.Instance?.MusicSelect(), primary: false, anchor: Anchor.TopLeft);
        var on = StateLabel(master.Object, "ON", "ON");
        var off = StateLabel(master.Object, "OFF", "OFF");
        // ON and OFF both fill the same button, so only one may be active at a time. ON is the
        // starting one, and both go to SettingsPanelOpen.
        off.SetActive(false);
        open.MusicOn = on;
        open.MusicOff = off;
        Hint(page, "Master hint", "Kept when you close the panel", y);

        y += RowHeight + 14;
        (audio.mainMusicToggle, audio.mainMusicToggleBG, audio.soundVolume) = SwitchRow(page, "Music", "MUSIC", y, audio.mainMusicSwitch);
        y += RowHeight + 14;
        (audio.gameMusicToggle, audio.gameMusicToggleBG, audio.gamemusicVolume) = SwitchRow(page, "Game music", "GAME MUSIC", y, audio.gameMusicSwitch);
        y += RowHeight + 14;
        (audio.fxToggle, audio.fxToggleBG, audio.fxVolume) = SwitchRow(page, "Effects", "EFFECTS", y, audio.FXEffectsSwitch);
        _ = chosen;
        _ = notChosen;
    }

    /// <summary>
    /// Makes one row and returns the parts in the order the audio manager's fields are assigned:
    /// the mark, the button's own image as background, then the slider. The mark has no sprite yet,
    /// and no slider value is set here; both are left to the manager that receives them.
    /// </summary>
    private static (Image Toggle, Image Background, Slider Volume) SwitchRow(SceneObject page, string name, string label, float y, Action onSwitch)
    {
        Label(page, name + " label", label, y);
        var button = MenuKit.Button(page, name + " switch", "", new Vector2(ControlX, y), new Vector2(120, 44), onSwitch, primary: false, anchor: Anchor.TopLeft);
        var mark = Ui.Image(button.Object, "Mark", null, Color.White);
        mark.RaycastTarget = false;
        mark.Layout.Place(Anchor.Center, Vector2.Zero, new Vector2(30, 30));
        var slider = Ui.Slider(page, name + " volume");
        // The slider starts 30 to the right of the 120 wide button. The 8 centres its height of 28
        // in the row's 44.
        slider.Layout.Place(Anchor.TopLeft, new Vector2(ControlX + 150, y + 8), new Vector2(440, 28));
        return (mark, button.Object.Get<Image>()!, slider);
    }

    private static void BuildSteeringPage(SceneObject page, Settings settings, SettingsPanelOpen open, Sprite chosen, Sprite notChosen)
    {
        // An option that is not in use gets an empty picture instead of a hidden image, so the
        // tick's Image stays active and only its sprite has to change.
        var chooser = page.Add(new setting
        {
            newSteeringSprite = SettingsArt.Tick(),
            newTiltSprite = SettingsArt.Tick(),
            newbuttonSprite = SettingsArt.Tick(),
            oldSteeringSprite = SettingsArt.Clear(),
            oldTiltSprite = SettingsArt.Clear(),
            oldbuttonSprite = SettingsArt.Clear(),
        });
        _ = chosen;
        _ = notChosen;

        var y = 0f;
        // Lowers the 44 high label by 10 to centre it beside the 64 high options.
        Label(page, "Steering label", "STEERING", y + 10);
        var names = new[] { "WHEEL", "BUTTONS", "TILT" };
        // Runs parallel to names: the player reads BUTTONS where the code says "Touch".
        // ChooseSteering compares these exact strings, and one it doesn't know is treated as tilt.
        var levelNames = new[] { "Steering", "Touch", "Tilt" };
        var ticks = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            // A copy for each option, as with the tabs. With the shared variable a click would
            // read levelNames[3] and throw.
            var index = i;
            var option = MenuKit.Button(page, names[i] + " option", "", new Vector2(ControlX + 232 * i, y), new Vector2(216, 64), () => ChooseSteering(settings, chooser, levelNames[index]), primary: false, anchor: Anchor.TopLeft, fontSize: 24);
            var mark = Ui.Image(option.Object, "Mark", null, Color.White);
            mark.RaycastTarget = false;
            mark.Layout.Place(Anchor.Left, new Vector2(14, 0), new Vector2(30, 30));
            var text = Ui.Text(option.Object, "Label", names[i], 24, Color.White, TextAlign.MiddleLeft);
            text.Bold = true;
            // Leaves room for the ring on the left, which ends at 14 + 30 = 44, and for the tick
            // on the right, which takes 10 + 26 = 36.
            text.Layout.Stretch(54, 0, 40, 0);
            var tick = Ui.Image(option.Object, "Tick", null, Color.White);
            tick.RaycastTarget = false;
            tick.Layout.Place(Anchor.Right, new Vector2(-10, 0), new Vector2(26, 26));
            ticks[i] = tick;
            // The two lists are filled together in the order wheel, buttons, tilt, so the same
            // index gives an option's ring and its background. Changing the order of names changes
            // what each index means to Settings.
            settings.controls.Add(mark);
            settings.controls_BG.Add(option.Object.Get<Image>()!);
        }

        chooser.SteerinButton = ticks[0];
        chooser.ButtonButton = ticks[1];
        chooser.TiltButton = ticks[2];

        y += 78;
        var caption = Ui.Text(page, "Level steering caption", "LEVELS START WITH", 20, UiTheme.Text, TextAlign.MiddleLeft);
        caption.Layout.Place(Anchor.TopLeft, new Vector2(ControlX, y), new Vector2(240, 34));
        // Three labels stacked on one spot, with only the first active. Their active flags are
        // also what ChooseSteering reads to learn which style the levels start with, provided
        // LevelSelection holds these same objects.
        var shown = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            var state = Ui.Text(page, levelNames[i], names[i], 22, UiTheme.Accent, TextAlign.MiddleLeft);
            state.Bold = true;
            state.Layout.Place(Anchor.TopLeft, new Vector2(ControlX + 262, y), new Vector2(190, 34));
            state.Object.SetActive(i == 0);
            shown[i] = state.Object;
        }

        (open.Steering, open.Touch, open.Tilt) = (shown[0], shown[1], shown[2]);
        var legend = Ui.Text(page, "Steering legend", "ring: chosen      tick: in use now", 18, UiTheme.Text.WithAlpha(0.75f), TextAlign.MiddleRight);
        legend.Layout.Place(Anchor.TopLeft, new Vector2(ControlX + 420, y), new Vector2(276, 34));

        y += 62;
        Label(page, "Sensitivity label", "SENSITIVITY", y);
        var slider = Ui.Slider(page, "Sensitivity");
        slider.Layout.Place(Anchor.TopLeft, new Vector2(ControlX, y + 8), new Vector2(520, 28));
        var value = Ui.Text(page, "Sensitivity value", "", 22, UiTheme.Text, TextAlign.MiddleLeft);
        value.Layout.Place(Anchor.TopLeft, new Vector2(ControlX + 540, y), new Vector2(120, 44));
        // The number is left empty above; this component gets both the slider and the text, so the
        // two can be kept in step.
        page.Add(new SteeringSensitivitySlider { slider = slider, valueText = value });

        y += 70;
        var hint = Ui.Text(page, "Steering hint",
            "Wheel: drag the on-screen wheel. Buttons: the on-screen arrows. Tilt: the gamepad's stick or the mouse across the window. The keyboard's arrows and A/D always steer.",
            18, UiTheme.Text.WithAlpha(0.8f), TextAlign.UpperLeft);
        hint.Layout.Place(Anchor.TopLeft, new Vector2(LabelX, y), new Vector2(Size.X - 2 * LabelX, 60));
    }

    /// <summary>One steering choice, made in all three of the menu's choosers, each under its own key and numbering.</summary>
    private static void ChooseSteering(Settings settings, setting chooser, string levelName)
    {
        switch (levelName)
        {
            case "Steering":
                settings.Steering();
                chooser.Steering();
                break;
            case "Touch":
                settings.Buttons();
                chooser.Buttons();
                break;
            default:
                settings.Tilt();
                chooser.Tilt();
                break;
        }

        // Without a LevelSelection only the two choosers above are changed.
        if (LevelSelection.Instance is { } selection)
        {
            var target = levelName switch { "Steering" => selection.Steering, "Touch" => selection.Touch, _ => selection.Tilt };
            // LevelSelection is moved on by its own select action, not set directly, so this
            // repeats the action until the wanted label is active. The label is checked before
            // each step: if it is already active nothing happens, and if it is two steps away the
            // action runs twice. The limit of three ends the loop even if the label never becomes
            // active, and a null target skips it.
            for (var i = 0; i < 3 && target is { ActiveSelf: false }; i++)
            {
                selection.OnControlSelect();
            }
        }
    }

    private static void BuildDisplayPage(SceneObject page)
    {
        var y = 0f;
        Label(page, "Text size label", "TEXT SIZE", y);
        var sizes = page.Add<TextSizeChooser>();
        for (var i = 0; i < TextSizeChooser.Sizes.Length; i++)
        {
            // Declared inside the loop, so each lambda keeps its own percentage and no separate
            // index copy is needed.
            var percent = TextSizeChooser.Sizes[i];
            // The lettering grows with the choice, 22, 24, 26 and so on, so each button hints at
            // its effect. Options are 156 wide and 172 apart.
            var option = MenuKit.Button(page, percent + " percent", percent + " %", new Vector2(ControlX + 172 * i, y), new Vector2(156, 52), () => sizes.Choose(percent), primary: false, anchor: Anchor.TopLeft, fontSize: 22 + 2 * i);
            // Added in the order of TextSizeChooser.Sizes, so an image's index is also the index
            // of its size.
            sizes.options.Add(option.Object.Get<Image>()!);
        }

        y += RowHeight + 30;
        Label(page, "Markers label", "MARKER COLOURS", y + 6);
        var markers = page.Add<MarkerColourChooser>();
        var usual = MarkerOption(page, "Usual markers", "USUAL", new Vector2(ControlX, y), MarkerPalette.Usual, () => markers.Choose(false));
        var safe = MarkerOption(page, "Safe markers", "COLOUR-BLIND SAFE", new Vector2(ControlX + 344, y), MarkerPalette.ColourSafe, () => markers.Choose(true));
        markers.usualOption = usual;
        markers.safeOption = safe;

        // Steps past the 64 high marker options plus a gap of 34, because RowHeight is too small
        // for them.
        y += 64 + 34;
        Label(page, "Privacy label", "PRIVACY", y);
        var withdraw = page.Add<ConsentWithdrawal>();
        var button = MenuKit.Button(page, "Withdraw consent", "WITHDRAW CONSENT", new Vector2(ControlX, y), new Vector2(328, 52), withdraw.Withdraw, primary: false, anchor: Anchor.TopLeft, fontSize: 22);
        // Repaints the button after it is made, since MenuKit offers only the primary and
        // secondary colours.
        button.Object.Get<Image>()!.Color = Color.FromHex("#F2B8B5");
        // Passes its own x because this button is 328 wide and ends at 678; the default of 500
        // would put the hint on top of it.
        Hint(page, "Privacy hint", "Asks again at once", y, ControlX + 350);
    }

    /// <summary>A marker-palette option: its name and a swatch each of the pick-up, the drop and the arrow.</summary>
    private static Image MarkerOption(SceneObject page, string name, string label, Vector2 at, MarkerColours colours, Action onClick)
    {
        var option = MenuKit.Button(page, name, "", at, new Vector2(328, 64), onClick, primary: false, anchor: Anchor.TopLeft);
        var text = Ui.Text(option.Object, "Label", label, 20, MenuKit.Ink, TextAlign.MiddleLeft);
        text.Bold = true;
        text.Layout.Stretch(16, 0, 128, 0);
        // On a dark backing, so a swatch in the button's own colour still shows.
        var backing = Ui.Panel(option.Object, "Swatches", MenuKit.Night, 0.3f);
        backing.RaycastTarget = false;
        backing.Layout.Place(Anchor.Right, new Vector2(-10, 0), new Vector2(122, 46));
        // The colours come from the palette passed in, so each option previews the palette it
        // selects.
        var swatches = new[] { colours.PickFloor, colours.DropFloor, colours.Arrow };
        for (var i = 0; i < swatches.Length; i++)
        {
            var swatch = Ui.Panel(backing.Object, "Swatch " + i, swatches[i], 0.4f);
            swatch.RaycastTarget = false;
            // Swatches start at 8, 46 and 84 and are 30 wide, so the last ends at 114 and leaves
            // the same margin of 8 in the 122 wide backing.
            swatch.Layout.Place(Anchor.Left, new Vector2(8 + 38 * i, 0), new Vector2(30, 34));
        }

        return option.Object.Get<Image>()!;
    }

    /// <summary>
    /// The rows are plain text and are not read from the input code, so a changed key or button
    /// must be changed here as well.
    /// </summary>
    private static void BuildKeysPage(SceneObject page)
    {
        Column(page, "Keyboard keys", "KEYBOARD", LabelX,
        [
            ("W / Up, S / Down", "drive, brake and reverse"),
            ("A / Left, D / Right", "steer"),
            ("Space", "handbrake"),
            ("R", "back on the road"),
            ("C", "camera"),
            ("M", "sound on and off"),
            ("Esc or P", "pause and resume"),
            ("F11 / F12", "full screen / screenshot"),
            ("Arrows, Enter", "move, press in panels"),
            ("Backspace", "back in panels"),
        ]);
        Column(page, "Gamepad buttons", "GAMEPAD", 620,
        [
            ("Left stick", "steer (tilt style)"),
            ("Right trigger", "drive"),
            ("Left trigger", "brake and reverse"),
            ("B", "handbrake"),
            ("Start", "pause and resume"),
            ("D-pad or stick", "move in panels"),
            ("A / B", "press / back in panels"),
        ]);
    }

    /// <summary>
    /// Draws the table as two separate texts, one line per row, instead of a pair of objects for
    /// each row. Row n of the keys faces row n of the actions only while both have the same font
    /// size, line spacing and top edge.
    /// </summary>
    private static void Column(SceneObject page, string name, string title, float x, (string Key, string Action)[] rows)
    {
        var heading = Ui.Text(page, name + " title", title, 24, UiTheme.Accent, TextAlign.MiddleLeft);
        heading.Bold = true;
        heading.Layout.Place(Anchor.TopLeft, new Vector2(x, 0), new Vector2(460, 36));
        var keys = Ui.Text(page, name, string.Join("\n", rows.Select(r => r.Key)), 20, UiTheme.Text, TextAlign.UpperLeft);
        keys.Bold = true;
        // A wrapped key would add a line and push the later keys out of step with their actions;
        // the same holds for the actions.
        keys.Wrap = false;
        keys.LineSpacing = 1.1f;
        keys.Layout.Place(Anchor.TopLeft, new Vector2(x, 44), new Vector2(200, 300));
        var actions = Ui.Text(page, name + " actions", string.Join("\n", rows.Select(r => r.Action)), 20, UiTheme.Text.WithAlpha(0.85f), TextAlign.UpperLeft);
        actions.Wrap = false;
        actions.LineSpacing = 1.1f;
        // Actions start 10 past the 200 wide keys. For the column at 620 they run from 830 to
        // 1100, just inside the panel's 1120.
        actions.Layout.Place(Anchor.TopLeft, new Vector2(x + 210, 44), new Vector2(270, 300));
    }

    private static void Label(SceneObject page, string name, string text, float y)
    {
        var label = Ui.Text(page, name, text, 24, UiTheme.Text, TextAlign.MiddleLeft);
        label.Bold = true;
        label.Layout.Place(Anchor.TopLeft, new Vector2(LabelX, y), new Vector2(ControlX - LabelX - 16, 44));
    }

    /// <summary>
    /// The default x clears a 120 wide button at ControlX by 30. The width runs to 40 short of the
    /// panel's right edge, so x = 500 gives 580 and a larger x gives less.
    /// </summary>
    private static void Hint(SceneObject page, string name, string text, float y, float x = ControlX + 150)
    {
        var hint = Ui.Text(page, name, text, 18, UiTheme.Text.WithAlpha(0.75f), TextAlign.MiddleLeft);
        hint.Layout.Place(Anchor.TopLeft, new Vector2(x, y), new Vector2(Size.X - x - 40, 44));
    }

    /// <summary>
    /// Returns the object rather than the Text, because callers switch the whole label on and off.
    /// </summary>
    private static SceneObject StateLabel(SceneObject button, string name, string text)
    {
        var label = Ui.Text(button, name, text, 24, MenuKit.Ink);
        label.Bold = true;
        label.Layout.Stretch();
        return label.Object;
    }
}
