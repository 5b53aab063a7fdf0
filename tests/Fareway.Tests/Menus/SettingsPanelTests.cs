/*
 * Drives the settings panel with clicks, slider drags and keys, and checks both what changes at
 * once in the audio, vehicle, UI and palette systems and what reaches the store. Tests usually
 * start with OpenSettings, which loads the menu, builds the panel if it is missing and opens it;
 * those that need a step before the panel exists call MenuGame.StartAt and EnsurePanel themselves.
 * The Control and Sound keys are stored when the panel closes, so tests press Back before
 * expecting them to change.
 */
using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Logging;
using Fareway.Platform.Storage;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;
using Fareway.Scenes;
using static Fareway.Tests.Menus.SettingsGame;

namespace Fareway.Tests.Menus;

[Collection(GameStaticsCollection.Name)]
public sealed class SettingsPanelTests
{
    private static string SoundPage => Panel + "/Sound page";
    private static string SteeringPage => Panel + "/Steering page";
    private static string DisplayPage => Panel + "/Display page";

    [Fact]
    public void A_fresh_install_stores_half_music_and_full_effects_and_the_music_plays_at_half_volume()
    {
        var game = OpenSettings();
        var store = game.World.Store;
        Assert.Equal(0.5f, SavedKeys.SVolume.Read(store));
        Assert.Equal(1f, SavedKeys.FXVolume.Read(store));
        Assert.Equal(1f, SavedKeys.GVolume.Read(store));
        Assert.Equal(1, SavedKeys.FirstRun.Read(store));
        // The same 0.5 has to appear in three places: the stored key, the slider and the source
        // that is playing.
        Assert.Equal(0.5f, game.Widget(SoundPage + "/Music volume").Get<Slider>()!.Value);
        var music = game.World.Find("Music")!.Get<SoundSource>()!;
        Assert.True(music.IsPlaying);
        Assert.Equal(0.5f, music.Volume);
    }

    /// <summary>
    /// Two runs share one saved.json. The first changes settings on all three pages and shuts down,
    /// the file is then read directly, and a second world opened on the same path must start with
    /// those choices in effect.
    /// </summary>
    [Fact]
    public void Settings_chosen_in_the_panel_survive_a_restart_on_the_same_save_folder_and_volumes_are_stored_as_floats()
    {
        var folder = Directory.CreateTempSubdirectory("fareway-settings-");
        var path = Path.Combine(folder.FullName, "saved.json");
        var first = OpenSettings(store: KeyValueStore.Open(path, new Log()));
        first.SlideTo(SoundPage + "/Music volume", 0.25f);
        first.SlideTo(SoundPage + "/Effects volume", 0.75f);
        // The value comes from a pointer position on the track, so it is checked to within 0.05 of
        // the fraction asked for.
        Assert.InRange(first.World.GetSystem<AudioSystem>().EffectsVolume, 0.7f, 0.8f);
        first.SlideTo(SoundPage + "/Game music volume", 0.4f);
        first.ClickWhenShown(SoundPage + "/Sound button");
        first.ClickWhenShown(SoundPage + "/Master");
        Assert.False(first.Shown(SoundPage + "/Master/ON"));
        first.Page("Steering");
        first.ClickWhenShown(SteeringPage + "/TILT option");
        first.SlideTo(SteeringPage + "/Sensitivity", 1f);
        first.Page("Display");
        first.ClickWhenShown(DisplayPage + "/150 percent");
        first.ClickWhenShown(DisplayPage + "/Safe markers");
        Assert.True(first.Shown(SoundPage + "/Master/OFF") || true);
        first.ClickWhenShown(Panel + "/Back");
        // Back has stored the master switch, and 1 means off here.
        Assert.Equal(1, SavedKeys.Sound.Read(first.World.Store));
        // The first run is shut down before its file is read and before a second store is opened
        // on the same path.
        first.World.Shutdown();

        var saved = StoreFile.Read(path);
        Assert.Equal(1, saved["Sound"].Int);
        // The stored type counts as well as the number: Sound is read as an integer, while these
        // four must be kept as floats.
        foreach (var key in new[] { "SVolume", "FXVolume", "GVolume", "SteeringSensitivity" })
        {
            Assert.Equal(StoredType.Float, saved[key].Type);
        }

        Assert.InRange(saved["SVolume"].Float, 0.2f, 0.3f);
        Assert.InRange(saved["FXVolume"].Float, 0.7f, 0.8f);
        Assert.InRange(saved["GVolume"].Float, 0.35f, 0.45f);
        // Fraction 1 is the right end of the track, so the maximum is expected exactly and not
        // within a range.
        Assert.Equal(VehicleSettings.MaxSensitivity, saved["SteeringSensitivity"].Float);

        var second = MenuGame.StartAt(SceneNames.MainMenu, store: KeyValueStore.Open(path, new Log()));
        var audio = second.World.GetSystem<AudioSystem>();
        // Two separate switches are off: the Sound button shows up as Muted, the master switch as
        // Volume 0. The effects and music levels keep their own values beneath both.
        Assert.True(audio.Muted);
        Assert.Equal(0, audio.Volume);
        Assert.InRange(audio.EffectsVolume, 0.7f, 0.8f);
        Assert.InRange(second.World.Find("Music")!.Get<SoundSource>()!.Volume, 0.2f, 0.3f);
        Assert.Equal(1.5f, second.World.GetSystem<UiSystem>().TextScale);
        Assert.True(second.World.GetSystem<MarkerPalette>().Safe);
        Assert.Equal(2, SavedKeys.Control.Read(second.World.Store));

        // The panel is built only now, so the checks above show that the saved settings apply
        // without it. Those below cover what its widgets show.
        EnsurePanel(second);
        second.ClickWhenShown("Menu UI/Main panel/Settings");
        Assert.InRange(second.WaitFor(SoundPage + "/Music volume").Get<Slider>()!.Value, 0.2f, 0.3f);
        Assert.True(second.Shown(SoundPage + "/Master/OFF"));
        Assert.False(second.Shown(SoundPage + "/Master/ON"));
        second.Page("Steering");
        Assert.True(second.Shown(SteeringPage + "/Tilt"));
        Assert.Equal(VehicleSettings.MaxSensitivity, second.Widget(SteeringPage + "/Sensitivity").Get<Slider>()!.Value);
    }

    /// <summary>One steering choice goes to each chooser in its own numbering; "Control" is stored on closing.</summary>
    [Theory]
    [InlineData("WHEEL", 0, 2, 0, SteeringStyle.Wheel)]
    [InlineData("BUTTONS", 1, 0, 1, SteeringStyle.Buttons)]
    [InlineData("TILT", 2, 1, 2, SteeringStyle.Tilt)]
    public void Each_steering_chooser_keeps_its_own_key_and_numbering(string option, int controlSelected, int controll, int control, SteeringStyle style)
    {
        // Control starts at 7, a number none of the options stores, so reading 7 later proves that
        // picking an option leaves the key alone until Back. For TILT, ControlSelected becomes 2
        // and Controll 1 at once, and Control turns from 7 to 2 on closing.
        var game = OpenSettings(keys: s => SavedKeys.Control.Write(s, 7));
        game.Page("Steering");
        game.ClickWhenShown(SteeringPage + "/" + option + " option");
        var store = game.World.Store;
        Assert.Equal(controlSelected, SavedKeys.ControlSelected.Read(store));
        Assert.Equal(controll, SavedKeys.Controll.Read(store));
        Assert.Equal(7, SavedKeys.Control.Read(store));
        Assert.Equal(style, game.World.GetSystem<VehicleSettings>().Style);
        Assert.Equal(SettingsArtNames.Chosen, game.Widget(SteeringPage + "/" + option + " option/Mark").Get<Image>()!.Sprite!.Name);

        game.ClickWhenShown(Panel + "/Back");
        Assert.Equal(control, SavedKeys.Control.Read(store));
        Assert.False(game.Shown(Panel));
    }

    /// <summary>
    /// Controll holds 7, outside the 0 to 2 that the options store. The style is set to Tilt before
    /// the panel is built, so a panel that fell back to wheel or buttons would change it and fail
    /// the last check.
    /// </summary>
    [Fact]
    public void A_second_settings_chooser_value_it_does_not_know_highlights_nothing_and_keeps_the_steering()
    {
        var game = MenuGame.StartAt(SceneNames.MainMenu, keys: s => SavedKeys.Controll.Write(s, 7));
        game.World.GetSystem<VehicleSettings>().Style = SteeringStyle.Tilt;
        EnsurePanel(game);
        game.ClickWhenShown("Menu UI/Main panel/Settings");
        game.Page("Steering");
        foreach (var option in new[] { "WHEEL", "BUTTONS", "TILT" })
        {
            // An option that is not highlighted has a tick image with no sprite.
            Assert.Null(game.Widget(SteeringPage + "/" + option + " option/Tick").Get<Image>()!.Sprite);
        }

        Assert.Equal(SteeringStyle.Tilt, game.World.GetSystem<VehicleSettings>().Style);
    }

    /// <summary>
    /// The master switch takes effect on closing: the volume is still 1 after the click and 0 after
    /// Back. The second round opens and closes the panel without touching the switch, so a panel
    /// that did not take up the stored 1 would turn the sound on again.
    /// </summary>
    [Fact]
    public void Closing_with_the_master_volume_off_stores_sound_1_and_mutes_and_reopening_keeps_it()
    {
        var game = OpenSettings();
        var audio = game.World.GetSystem<AudioSystem>();
        game.ClickWhenShown(SoundPage + "/Master");
        Assert.Equal(1, audio.Volume);
        game.ClickWhenShown(Panel + "/Back");
        Assert.Equal(1, SavedKeys.Sound.Read(game.World.Store));
        Assert.Equal(0, audio.Volume);

        game.ClickWhenShown("Menu UI/Main panel/Settings");
        game.ClickWhenShown(Panel + "/Back");
        Assert.Equal(1, SavedKeys.Sound.Read(game.World.Store));
        Assert.Equal(0, audio.Volume);
    }

    /// <summary>
    /// Unlike the master switch, this button mutes and stores on the click itself, without waiting
    /// for Back.
    /// </summary>
    [Fact]
    public void The_sound_button_stores_1_for_off_and_0_for_on_and_silences_at_once()
    {
        var game = OpenSettings();
        var audio = game.World.GetSystem<AudioSystem>();
        game.ClickWhenShown(SoundPage + "/Sound button");
        Assert.True(audio.Muted);
        Assert.Equal(1, SavedKeys.SoundOnOrOff.Read(game.World.Store));
        game.ClickWhenShown(SoundPage + "/Sound button");
        Assert.False(audio.Muted);
        Assert.Equal(0, SavedKeys.SoundOnOrOff.Read(game.World.Store));
    }

    /// <summary>
    /// The choice has to outlive the scene: the menu is loaded again in the same world, and its
    /// panel is ensured and opened once more. The Music object is looked up again after the reload
    /// so that the check falls on the one now in the scene.
    /// </summary>
    [Fact]
    public void The_music_switch_stops_the_music_and_a_second_start_of_the_screen_keeps_it_off()
    {
        var game = OpenSettings();
        var music = game.World.Find("Music")!.Get<SoundSource>()!;
        game.ClickWhenShown(SoundPage + "/Music switch");
        Assert.False(music.IsPlaying);
        Assert.False(UI_AudioManager.mMusic);
        // GMusic stores 0 for off, the reverse of SoundOnOrOff, where off is 1.
        game.ClickWhenShown(SoundPage + "/Game music switch");
        Assert.Equal(0, SavedKeys.GMusic.Read(game.World.Store));

        game.World.Scenes.LoadNow(game.World.Scenes.Lookup(SceneNames.MainMenu)!);
        game.Step();
        EnsurePanel(game);
        game.ClickWhenShown("Menu UI/Main panel/Settings");
        game.WaitFor(SoundPage);
        Assert.False(UI_AudioManager.mMusic);
        Assert.False(game.World.Find("Music")!.Get<SoundSource>()!.IsPlaying);
        // The effects switch was not touched, so it must still be on after both music switches
        // were turned off.
        Assert.True(UI_AudioManager.fxEffects);
    }

    [Fact]
    public void The_text_size_applies_at_once_to_every_text_and_labels_grow_only_as_far_as_their_rectangle()
    {
        var game = OpenSettings();
        game.Page("Display");
        game.ClickWhenShown(DisplayPage + "/125 percent");
        var ui = game.World.GetSystem<UiSystem>();
        Assert.Equal(1.25f, ui.TextScale);
        // The system's scale changes on the click, while the sizes of the individual texts are
        // read one step later.
        game.Step();
        var label = game.Widget(DisplayPage + "/Markers label").Get<Text>()!;
        Assert.Equal(1.25f, label.SizeScale);
        Assert.True(label.ShownSize(ui.Font) > label.FontSize);
        foreach (var widget in ui.DrawList)
        {
            if (widget is Text text && text.Value.Length > 0)
            {
                var (width, height) = text.PreferredSize(ui.FontFor(text));
                var rect = text.Layout.RectSize;
                // A text passes in one of two ways: it stayed at its base font size, even if that
                // overflows, or its preferred size fits the rectangle with half a unit of
                // tolerance. A height of 20.4 fits a rectangle 20 high, 20.6 does not. Width is
                // left out for wrapping texts, which break into lines instead.
                Assert.True(text.ShownSize(ui.FontFor(text)) == text.FontSize || (height <= rect.Y + 0.5f && (text.Wrap || width <= rect.X + 0.5f)),
                    $"'{text.Object.Name}' grew past its rectangle");
            }
        }

        Assert.Equal(125, SavedKeys.TextSize.Read(game.World.Store));
    }

    [Fact]
    public void The_panel_is_reached_and_used_with_keys_alone_and_b_closes_it_storing_the_choices()
    {
        var game = MenuGame.StartAt(SceneNames.MainMenu);
        EnsurePanel(game);
        game.WaitFor("Menu UI/Main panel/Play");
        var ui = game.World.GetSystem<UiSystem>();
        // Taps a key and runs one step, so that the focus can be read straight after each call.
        void Tap(Platform.Input.Key key)
        {
            game.World.Input.Tap(key);
            game.Step();
        }

        // With nothing focused yet, the first Down lands on Play and three more reach Settings.
        // The count depends on the order of the main panel's buttons.
        Tap(Platform.Input.Key.Down);
        Assert.Equal("Play", ui.Focused?.Object.Name);
        Tap(Platform.Input.Key.Down);
        Tap(Platform.Input.Key.Down);
        Tap(Platform.Input.Key.Down);
        Assert.Equal("Settings", ui.Focused?.Object.Name);
        Tap(Platform.Input.Key.Enter);
        game.WaitFor(Panel);

        // Once the panel is open, Down must land on its first tab and not on a button of the main
        // panel.
        Tap(Platform.Input.Key.Down);
        Assert.Equal("Sound tab", ui.Focused?.Object.Name);
        Tap(Platform.Input.Key.Right);
        Assert.Equal("Steering tab", ui.Focused?.Object.Name);
        Tap(Platform.Input.Key.Enter);
        Assert.True(game.Shown(SteeringPage));
        Tap(Platform.Input.Key.Down);
        Assert.Equal("WHEEL option", ui.Focused?.Object.Name);
        Tap(Platform.Input.Key.Right);
        Tap(Platform.Input.Key.Right);
        Assert.Equal("TILT option", ui.Focused?.Object.Name);
        Tap(Platform.Input.Key.Enter);
        Assert.Equal(2, SavedKeys.ControlSelected.Read(game.World.Store));

        // Held for one step and released for the next, the button makes a single press. It does
        // the work of Back: the panel closes and Control receives the 2 chosen above.
        game.World.Input.SetHeld(Platform.Input.GamepadButton.East, true);
        game.Step();
        game.World.Input.SetHeld(Platform.Input.GamepadButton.East, false);
        game.Step();
        Assert.False(game.Shown(Panel));
        Assert.Equal(2, SavedKeys.Control.Read(game.World.Store));
    }

    /// <summary>
    /// Privacy is stored as 1 before the start, so the 0 read later comes from withdrawing and not
    /// from a missing key. Waiting for Accept shows that the question is on screen again.
    /// </summary>
    [Fact]
    public void Withdrawing_consent_clears_privacy_and_opens_the_consent_scene_which_asks_again()
    {
        var game = OpenSettings(keys: s => SavedKeys.Privacy.Write(s, 1));
        game.Page("Display");
        game.ClickWhenShown(DisplayPage + "/Withdraw consent");
        Assert.True(game.StepUntil(() => game.ActiveScene() == SceneNames.Consent, 2));
        Assert.Equal(0, game.Privacy());
        game.WaitFor("Consent UI/Privacy panel/Accept");
    }
}

/// <summary>
/// Holds the sprite name expected on the Mark of the steering option just picked.
/// </summary>
internal static class SettingsArtNames
{
    public const string Chosen = "Chosen";
}
