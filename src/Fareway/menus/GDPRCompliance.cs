using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Timing;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>
/// The consent scene's start-up: it starts the ad networks, asks once for consent to data use, keeps the
/// answer under "Privacy" (1 given, 0 not yet or withdrawn), then shows the loading panel for 5 seconds
/// and loads the next scene of the build. A stored answer that is neither 0 nor 1 asks again, as 0 does:
/// otherwise the player would sit on a screen with nothing to press.
/// </summary>
public sealed class GDPRCompliance : Behaviour
{
    /// <summary>Seconds the loading panel stays up before the next scene loads.</summary>
    public const float LoadingSeconds = 5f;

    public const string DefaultHeading = "Privacy Concerns & Data Usage";

    public const string DefaultConsentText =
        "collects and uses data about you to enable core gameplay, fulfil your purchases, tailor your game experince, improve your games, and provide you with customer service.\n\nTo help support our games, we ask you for consent for the collection and sharing of data about your ad personalization and measurements by our partners";

    public static GDPRCompliance? Instance;

    public SceneObject? gdprPanel;
    public SceneObject? loadingPanel;
    public Button? consentOkay;
    public string companyName = "";
    public Text? headingTextObj;
    public Text? CompanyNameTextObj;
    public Text? consentTextObj;
    public string headingText = DefaultHeading;
    public string ConsentText = DefaultConsentText;

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreate()
    {
        World.Time.Scale = 1;
        Instance = this;
    }

    protected override void OnFirstFrame()
    {
        var privacy = SavedKeys.Privacy.Read(World.Store);
        World.Log.Info($"Privacy: {privacy}");
        headingTextObj!.Value = headingText;
        CompanyNameTextObj!.Value = companyName;
        consentTextObj!.Value = ConsentText;
        consentOkay!.OnClick.AddListener(ConsentGiven);
        StartGame();
    }

    public void StartGame()
    {
        try
        {
            World.App.Ads.InitAds();
        }
        catch (Exception)
        {
            // The ad networks are optional: the consent flow goes on without them.
        }

        if (SavedKeys.Privacy.Read(World.Store) == 1)
        {
            StartRoutine(Loading(), nameof(Loading));
        }
        else
        {
            gdprPanel!.SetActive(true);
            loadingPanel!.SetActive(false);
        }
    }

    public void ConsentGiven()
    {
        SavedKeys.Privacy.Write(World.Store, 1);
        World.Log.Info($"Privacy: {SavedKeys.Privacy.Read(World.Store)}");
        StartRoutine(Loading(), nameof(Loading));
        SendConsent(true);
    }

    public void ConsentWithDrawn()
    {
        SavedKeys.Privacy.Write(World.Store, 0);
        SendConsent(false);
        World.Scenes.Load(0);
    }

    public IEnumerator<Wait> Loading()
    {
        gdprPanel!.SetActive(false);
        loadingPanel!.SetActive(true);
        yield return Wait.Seconds(LoadingSeconds);
        World.Scenes.Load(World.Scenes.ActiveBuildIndex + 1);
    }

    public void ShowLoadingAds()
    {
        try
        {
            World.App.Ads.ShowSplashLoadingAds();
        }
        catch (Exception)
        {
            // No splash ad this time; nothing waits for it.
        }
    }

    /// <summary>Opens the privacy policy (only http and https addresses are opened).</summary>
    public void OpenURL(string url) => World.App.OpenAddress(url);

    private void SendConsent(bool given) => SendConsentMessage(World, given, $"{Object.Name} (GDPRCompliance)");

    /// <summary>Tells the second ad network whether consent is given; a failure is logged with <paramref name="context"/> and the game goes on.</summary>
    public static void SendConsentMessage(World world, bool given, string context)
    {
        try
        {
            world.App.Ads.SetMetaData("gdpr", "consent", given ? "true" : "false");
        }
        catch (Exception ex)
        {
            world.Log.Error($"{context}: the consent could not be passed to the ad network: {ex.Message}");
        }
    }
}
