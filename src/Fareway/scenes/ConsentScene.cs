using System.Numerics;
using Fareway.Menus;
using Fareway.Platform.Core;
using Fareway.Platform.UI;
using Fareway.Scenes.Menu;

namespace Fareway.Scenes;

/// <summary>
/// Builds the consent scene: the consent panel (heading, company name, the consent text, ACCEPT and the
/// privacy-policy link), the loading panel with its animated word, and the behaviour that starts the ad
/// networks and chooses between them. Every editor value of the scene is set here.
/// </summary>
public static class ConsentScene
{
    public const string CompanyName = "Fareway";

    /// <summary>Where the privacy policy is published; the publisher's own page replaces it at release.</summary>
    public const string PrivacyPolicyAddress = "https://example.com/fareway/privacy";

    public static void Build(World world)
    {
        var canvas = Ui.Canvas(world, "Consent UI");
        var backdrop = Ui.Panel(canvas.Object, "Backdrop", MenuKit.Night, 0);
        backdrop.Layout.Stretch();
        var stripe = Ui.Panel(canvas.Object, "Stripe", Platform.UI.UiTheme.Accent.WithAlpha(0.9f), 0);
        stripe.Layout.Place(Anchor.Bottom, new Vector2(0, -12), new Vector2(4000, 24));
        MenuKit.Title(canvas.Object, new Vector2(0, 18), 56);

        var privacy = MenuKit.Panel(canvas.Object, "Privacy panel", "", new Vector2(900, 500), new Vector2(0, 40));
        var heading = Ui.Text(privacy.Object, "Heading", "", 34, UiTheme.Accent);
        heading.Bold = true;
        heading.Layout.Place(Anchor.Top, new Vector2(0, 46), new Vector2(820, 50));
        var company = Ui.Text(privacy.Object, "Company name", "", 26, UiTheme.Text, TextAlign.UpperLeft);
        company.Bold = true;
        company.Layout.Place(Anchor.Top, new Vector2(0, 106), new Vector2(800, 36));
        var consentText = Ui.Text(privacy.Object, "Consent text", "", 22, UiTheme.Text, TextAlign.UpperLeft);
        consentText.LineSpacing = 1.15f;
        consentText.Layout.Place(Anchor.Top, new Vector2(0, 146), new Vector2(800, 210));

        var accept = MenuKit.Button(privacy.Object, "Accept", "ACCEPT", new Vector2(150, -64), new Vector2(280, 68), anchor: Anchor.Bottom, fontSize: 30);
        var consent = world.Create("GDPR").Add(new GDPRCompliance
        {
            gdprPanel = privacy.Object,
            consentOkay = accept,
            companyName = CompanyName,
            headingTextObj = heading,
            CompanyNameTextObj = company,
            consentTextObj = consentText,
        });
        MenuKit.Button(privacy.Object, "Privacy policy", "PRIVACY POLICY", new Vector2(-170, -64), new Vector2(300, 68), () => consent.OpenURL(PrivacyPolicyAddress), primary: false, anchor: Anchor.Bottom, fontSize: 24);

        var loadingPanel = MenuKit.Panel(canvas.Object, "Loading panel", "", new Vector2(520, 150), new Vector2(0, 60));
        var word = MenuKit.LoadingWord(loadingPanel.Object);
        word.Layout.Place(Anchor.Center, new Vector2(60, 0), new Vector2(300, 60));
        loadingPanel.Object.Add(new TextAnimator { loadingText = word });
        // Between the title and the loading word, one of the maker's other games.
        Promotion.PromotionBuilder.Place(loadingPanel.Object, Fareway.Promotion.AdType.Large_2, Anchor.Top, new Vector2(0, -(Promotion.PromotionBuilder.SizeOf(Fareway.Promotion.BannerSize.Large).Y / 2 + 18)));
        consent.loadingPanel = loadingPanel.Object;
        HudPanels.PanelAdsBuilder.Attach(loadingPanel.Object, Monetisation.PanelType.Splash_Loading, banners: false);

        world.Create("Panel animator").Add(new UIAnimatorLoading
        {
            privacyPanel = privacy.Object.Get<PanelAnimation>(),
            loadingPanel = loadingPanel.Object.Get<PanelAnimation>(),
        });
        world.Create("Menu autopilot").Add(new MenuAutopilot { route = [accept.Object] });
    }
}
