/*
 * Plays the consent scene frame by frame in a simulated game world and checks what the player
 * sees, what is saved and what the ad services are told. Most tests start through
 * MenuGame.StartAt, which can seed the saved answer or take an existing store; those that need
 * their own ad services build the world by hand and put the services in before the scene loads.
 * They then click widgets by path, step time, and read the privacy key and the active scene.
 * Several reach the running scene through static instances, so the class belongs to the statics
 * collection, whose tests xUnit does not run in parallel with one another.
 */
using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Logging;
using Fareway.Platform.Services;
using Fareway.Platform.Storage;
using Fareway.Platform.UI;
using Fareway.Scenes;

namespace Fareway.Tests.Menus;

/// <summary>The consent scene: asked once, remembered under "Privacy", five seconds of loading, then the menu.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ConsentTests
{
    /// <summary>
    /// Root of the widget paths below; a child is reached by appending its name, as in Panel +
    /// "/Accept", so renaming the panel object in the scene breaks these lookups.
    /// </summary>
    private const string Panel = "Consent UI/Privacy panel";

    [Fact]
    public void A_first_start_shows_the_consent_texts_letter_for_letter_and_no_loading_panel()
    {
        var game = MenuGame.StartAt(SceneNames.Consent);

        Assert.True(game.Shown(Panel));
        Assert.False(game.Shown("Consent UI/Loading panel"));
        Assert.Equal("Privacy Concerns & Data Usage", game.Widget(Panel + "/Heading").Get<Text>()!.Value);
        Assert.Equal(ConsentScene.CompanyName, game.Widget(Panel + "/Company name").Get<Text>()!.Value);
        // Compared character by character, spelling and blank line included, so a change to the
        // scene's wording has to be made here as well.
        Assert.Equal(
            "collects and uses data about you to enable core gameplay, fulfil your purchases, tailor your game experince, improve your games, and provide you with customer service.\n\nTo help support our games, we ask you for consent for the collection and sharing of data about your ad personalization and measurements by our partners",
            game.Widget(Panel + "/Consent text").Get<Text>()!.Value);
        // With nothing saved the answer reads as 0, and it must be logged exactly once.
        Assert.Equal(1, game.Logged("Privacy: 0"));

        // Nobody answers: the consent panel stays and nothing loads.
        game.StepSeconds(30);
        Assert.Equal(SceneNames.Consent, game.ActiveScene());
        Assert.True(game.Shown(Panel));
    }

    [Fact]
    public void Accepting_stores_1_and_the_menu_loads_exactly_5_seconds_later()
    {
        var game = MenuGame.StartAt(SceneNames.Consent);
        game.ClickWhenShown(Panel + "/Accept");

        Assert.Equal(1, game.Privacy());
        Assert.Equal(1, game.Logged("Privacy: 1"));
        Assert.False(game.Shown(Panel));
        Assert.True(game.Shown("Consent UI/Loading panel"));

        // The click landed on the frame before this one; the routine started in it.
        game.StepSeconds(GDPRCompliance.LoadingSeconds - 2 * GameWorld.FrameDelta);
        // Two frames short of the full wait the consent scene must still be active. The two frames
        // stepped next complete LoadingSeconds, so the change has to fall within them.
        Assert.Equal(SceneNames.Consent, game.ActiveScene());
        game.StepSeconds(2 * GameWorld.FrameDelta);
        Assert.Equal(SceneNames.MainMenu, game.ActiveScene());
    }

    [Fact]
    public void With_consent_stored_the_loading_panel_shows_at_once_for_exactly_5_seconds()
    {
        // The saved 1 is written through the seeding callback, so the scene finds an answer
        // without any click.
        var game = MenuGame.StartAt(SceneNames.Consent, store => SavedKeys.Privacy.Write(store, 1));

        Assert.False(game.Shown(Panel));
        Assert.True(game.Shown("Consent UI/Loading panel"));
        // One frame has run: the first-frame step started the wait in it.
        game.StepSeconds(GDPRCompliance.LoadingSeconds - 2 * GameWorld.FrameDelta);
        Assert.Equal(SceneNames.Consent, game.ActiveScene());
        game.StepSeconds(GameWorld.FrameDelta);
        // Narrower than the test after a click: the wait is still running one frame before
        // LoadingSeconds is complete, and the single step that follows must load the menu.
        Assert.Equal(SceneNames.Consent, game.ActiveScene());
        game.Step();
        Assert.Equal(SceneNames.MainMenu, game.ActiveScene());
    }

    /// <summary>
    /// The values guard the comparison with 1: a check for "not 0" would accept all three, and a
    /// check for "greater than 0" would accept 2 and int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_stored_answer_that_is_neither_0_nor_1_asks_again(int stored)
    {
        var game = MenuGame.StartAt(SceneNames.Consent, store => SavedKeys.Privacy.Write(store, stored));

        Assert.True(game.Shown(Panel));
        game.ClickWhenShown(Panel + "/Accept");
        Assert.Equal(1, game.Privacy());
        // The limit of 6 leaves a margin over the five-second wait; the exact moment is checked by
        // the tests above.
        Assert.True(game.StepUntil(() => game.ActiveScene() == SceneNames.MainMenu, 6));
    }

    [Fact]
    public void Consent_is_asked_only_once_a_second_start_on_the_same_save_goes_straight_to_loading()
    {
        // A real file is used because the two starts open separate KeyValueStore objects: the
        // second can learn the answer only from what the first left on disk.
        var folder = Directory.CreateTempSubdirectory("fareway-consent-");
        var path = Path.Combine(folder.FullName, "saved.json");
        var first = MenuGame.StartAt(SceneNames.Consent, store: KeyValueStore.Open(path, new Log()));
        first.ClickWhenShown(Panel + "/Accept");
        // Ends the first run before the same path is opened again.
        first.World.Shutdown();

        var second = MenuGame.StartAt(SceneNames.Consent, store: KeyValueStore.Open(path, new Log()));
        Assert.Equal(1, second.Privacy());
        Assert.False(second.Shown(Panel));
        Assert.True(second.Shown("Consent UI/Loading panel"));
    }

    [Fact]
    public void The_ad_networks_start_on_every_start_and_hear_of_the_consent_right_after_the_wait_begins()
    {
        var ads = new RecordingAds();
        var game = new GameWorld();
        // Must be set before LoadNow and the first step, because InitAds is called during that
        // start and would otherwise miss the recorder.
        game.World.App.Ads = ads;
        GameScenes.Register(game.World);
        game.World.Scenes.LoadNow(game.World.Scenes.Lookup(SceneNames.Consent)!);
        game.Step();
        // The whole list is compared, so this also proves that no consent value is sent while the
        // question is unanswered.
        Assert.Equal(["init"], ads.Calls);

        game.ClickWhenShown(Panel + "/Accept");
        // Read straight after the click with no further stepping, so the message may not wait for
        // the loading time to pass. The exact list also rules out a second "init".
        Assert.Equal(["init", "gdpr consent=true"], ads.Calls);
    }

    [Fact]
    public void Ad_networks_that_throw_change_nothing_in_the_consent_flow()
    {
        var game = new GameWorld();
        // InitAds throws too, so the scene has to survive a failure in its start as well as the
        // one after the click.
        game.World.App.Ads = new ThrowingAds();
        GameScenes.Register(game.World);
        game.World.Scenes.LoadNow(game.World.Scenes.Lookup(SceneNames.Consent)!);
        game.Step();
        game.ClickWhenShown(Panel + "/Accept");

        Assert.Equal(1, game.Privacy());
        // The failure must be reported as an error, while the saved answer and the move to the
        // menu go on as usual.
        Assert.Contains(game.Errors, e => e.Contains("consent could not be passed", StringComparison.Ordinal));
        Assert.True(game.StepUntil(() => game.ActiveScene() == SceneNames.MainMenu, 6));
        // Runs after the menu has loaded; the null-conditional call does nothing if the consent
        // scene left no instance behind.
        game.Press(() => GDPRCompliance.Instance?.ShowLoadingAds());
    }

    [Fact]
    public void Withdrawing_consent_stores_0_tells_the_network_and_asks_again()
    {
        var ads = new RecordingAds();
        var game = new GameWorld();
        game.World.App.Ads = ads;
        GameScenes.Register(game.World);
        // Written between Register and LoadNow, so the scene starts with consent already given and
        // there is something to withdraw.
        SavedKeys.Privacy.Write(game.World.Store, 1);
        game.World.Scenes.LoadNow(game.World.Scenes.Lookup(SceneNames.Consent)!);
        game.Step();

        game.Press(() => GDPRCompliance.Instance!.ConsentWithDrawn());
        Assert.Equal(0, game.Privacy());
        // Contains is used instead of a full comparison because the start has already put calls of
        // its own, such as "init", in the list.
        Assert.Contains("gdpr consent=false", ads.Calls);
        game.Step();
        Assert.Equal(SceneNames.Consent, game.ActiveScene());
        Assert.True(game.Shown(Panel));
    }

    [Fact]
    public void Withdrawing_consent_in_the_settings_tells_the_ad_network_too()
    {
        var game = SettingsGame.OpenSettings(store => SavedKeys.Privacy.Write(store, 1));
        var ads = new RecordingAds();
        // Swapped in only after the settings are open, so calls made while starting are not
        // recorded and the list holds just what the withdrawal sends.
        game.World.App.Ads = ads;
        game.Page("Display");
        game.ClickWhenShown(SettingsGame.Panel + "/Display page/Withdraw consent");

        Assert.Equal(["gdpr consent=false"], ads.Calls);
        Assert.Equal(0, game.Privacy());
    }

    [Fact]
    public void The_privacy_policy_link_opens_its_address_through_the_app_services()
    {
        var game = MenuGame.StartAt(SceneNames.Consent);
        game.ClickWhenShown(Panel + "/Privacy policy");

        var opener = Assert.IsType<RecordingAddressOpener>(game.World.App.Opener);
        Assert.Equal([new Uri(ConsentScene.PrivacyPolicyAddress)], opener.Opened);
        // Following the link is not an answer: the saved value must remain 0.
        Assert.Equal(0, game.Privacy());
    }

    [Fact]
    public void The_policy_link_opens_only_web_addresses()
    {
        var game = MenuGame.StartAt(SceneNames.Consent);
        // A well-formed address with a scheme other than the web's; the opener must not receive it
        // at all.
        game.Press(() => GDPRCompliance.Instance!.OpenURL("file:///etc/passwd"));
        Assert.Empty(Assert.IsType<RecordingAddressOpener>(game.World.App.Opener).Opened);
    }

    [Fact]
    public void The_loading_word_shows_each_of_its_five_forms_for_a_quarter_second_round_and_round()
    {
        var game = MenuGame.StartAt(SceneNames.Consent, store => SavedKeys.Privacy.Write(store, 1));
        var word = game.Widget("Consent UI/Loading panel/Loading text").Get<Text>()!;
        var runs = new List<(string Form, int Frames)>();
        // 151 samples are 2 cycles of 5 forms at 15 frames, which is 150, plus one that shows the
        // cycle starting over. That is about 2.5 seconds, well inside the five-second wait, so the
        // scene does not change underneath the loop.
        for (var i = 0; i < 151; i++)
        {
            // Collapses the samples into runs: a changed word opens a run at 0 frames, and the
            // line after this block counts the current frame into the latest run. Fifteen samples
            // of "Loading" followed by one of "Loading." give (Loading, 15), (Loading., 1).
            if (runs.Count == 0 || runs[^1].Form != word.Value)
            {
                runs.Add((word.Value, 0));
            }

            runs[^1] = (runs[^1].Form, runs[^1].Frames + 1);
            game.Step();
        }

        // Two whole cycles of 1.25 s, 15 frames a form, then the first form again.
        Assert.Equal([.. TextAnimator.Forms, .. TextAnimator.Forms, "Loading"], runs.Select(r => r.Form));
        // The last run is left out because sampling stops after its first frame.
        Assert.All(runs.SkipLast(1), r => Assert.Equal(15, r.Frames));
        Assert.Equal(["Loading", "Loading.", "Loading..", "Loading...", "Loading...."], TextAnimator.Forms);
    }

    [Theory]
    [InlineData("in")]
    [InlineData("out")]
    [InlineData("sideways")]
    public void The_consent_and_loading_panels_slide_on_a_second_after_in_and_off_two_seconds_after_out(string direction)
    {
        var game = MenuGame.StartAt(SceneNames.Consent);
        var loadingPanel = UIAnimatorLoading.Instance!.loadingPanel!;
        // Taken before the call, so that the unknown direction can be shown to leave the panel as
        // it was.
        var wasActive = loadingPanel.Object.ActiveSelf;
        game.Press(() => UIAnimatorLoading.Instance.LoadingAnimator(direction));
        switch (direction)
        {
            case "in":
                Assert.True(loadingPanel.Object.ActiveSelf);
                // The object is switched on at once but its slide has not begun. Checking at 0.95
                // s and again at 1 s catches a start that is too early as well as one that is too
                // late.
                Assert.Equal(PanelAnimationState.Hidden, loadingPanel.State);
                game.StepSeconds(0.95);
                Assert.Equal(PanelAnimationState.Hidden, loadingPanel.State);
                game.StepSeconds(0.05);
                Assert.Equal(PanelAnimationState.MovingIn, loadingPanel.State);
                break;
            case "out":
                // Leaving is checked on the privacy panel because, with no saved answer, that is
                // the one on screen; the loading panel is hidden.
                var privacy = UIAnimatorLoading.Instance.privacyPanel!;
                game.Press(() => UIAnimatorLoading.Instance.PrivacyAnimator("out"));
                Assert.Equal(PanelAnimationState.MovingOut, privacy.State);
                game.StepSeconds(1.95);
                // The panel starts moving at once but stays active until the two seconds are over,
                // since switching it off sooner would cut the slide short.
                Assert.True(privacy.Object.ActiveSelf);
                game.StepSeconds(0.05);
                Assert.False(privacy.Object.ActiveSelf);
                break;
            default:
                // Three seconds outlast both the one-second and the two-second wait, so a delayed
                // effect would have shown by now.
                game.StepSeconds(3);
                Assert.Equal(wasActive, loadingPanel.Object.ActiveSelf);
                break;
        }
    }

    /// <summary>
    /// Keeps the calls in the order they arrive, which lets a test compare order and number in one
    /// assertion.
    /// </summary>
    private sealed class RecordingAds : IAdServices
    {
        public List<string> Calls { get; } = [];

        public void InitAds() => Calls.Add("init");

        public void ShowSplashLoadingAds() => Calls.Add("splash");

        /// <summary>
        /// Joins the three arguments into one string: category "gdpr", key "consent" and value
        /// "true" become "gdpr consent=true", the form the tests expect.
        /// </summary>
        public void SetMetaData(string category, string key, string value) => Calls.Add($"{category} {key}={value}");
    }

    /// <summary>
    /// Fails in each member, so whichever ad call the consent flow makes ends in an exception.
    /// </summary>
    private sealed class ThrowingAds : IAdServices
    {
        public void InitAds() => throw new InvalidOperationException("no network");

        public void ShowSplashLoadingAds() => throw new InvalidOperationException("no network");

        public void SetMetaData(string category, string key, string value) => throw new InvalidOperationException("no network");
    }
}
