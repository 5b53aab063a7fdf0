using System.Globalization;
using System.Numerics;
using Fareway.Menus;
using Fareway.Monetisation;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Scenes.Menu;

/// <summary>
/// The dozen-video offer of the menu, opened by the "+" beside the coin balance: eighteen videos in a row
/// of tiles, each paying its coins, of which only the next can be watched. The chain's progress is saved,
/// so it carries on at the next start where it stopped.
/// </summary>
public static class FreeCoinsBuilder
{
    /// <summary>The reward kind of the offer's videos.</summary>
    public const string CashReward = "cash";

    /// <summary>Coins each video of the chain pays; the last one more.</summary>
    public static readonly int[] Prizes = [.. Enumerable.Repeat(200, DozenVideoManager.ChainLength - 1), 3000];

    /// <summary>
    /// Builds the offer and the "+" on <paramref name="coinChip"/> that opens it; <paramref name="lowCash"/>,
    /// the showroom's not-enough-coins dialog, gets a FREE COINS button that goes there too.
    /// </summary>
    public static SceneObject Build(World world, SceneObject canvas, SceneObject coinChip, SceneObject lowCash)
    {
        var dim = MenuKit.Dimmer(canvas, "Free coins panel");
        var dialog = MenuKit.Panel(dim.Object, "Dialog", "FREE COINS", new Vector2(960, 556), new Vector2(0, 40));
        dialog.Object.SetActive(true);
        var intro = Ui.Text(dialog.Object, "Intro", "Watch the videos one after another: each pays its coins.", 22, UiTheme.Text);
        intro.RaycastTarget = false;
        intro.Layout.Place(Anchor.Top, new Vector2(0, 52), new Vector2(880, 36));

        var offer = world.Create("Dozen video offer").Add<DozenVideoManager>();
        const int columns = 6;
        var tile = new Vector2(130, 96);
        for (var i = 0; i < DozenVideoManager.ChainLength; i++)
        {
            var (row, column) = (i / columns, i % columns);
            var position = new Vector2((column - (columns - 1) / 2f) * (tile.X + 14), -4 + (row - 1) * (tile.Y + 14));
            var label = string.Create(CultureInfo.InvariantCulture, $"VIDEO {i + 1}\n+{Prizes[i]}");
            var button = MenuKit.Button(dialog.Object, "Video " + (i + 1).ToString(CultureInfo.InvariantCulture), label, position, tile, () => RewardedVideoController.Instance?.ShowRewardedVideo(CashReward), fontSize: 20);
            offer.rewardedVideoButtons.Add(button);
        }

        MenuKit.Button(dialog.Object, "Back", "BACK", new Vector2(0, -36), new Vector2(220, 56), () => dim.Object.SetActive(false), primary: false, anchor: Anchor.Bottom);
        offer.Object.Add(new DozenOfferBinding { offer = offer, prizes = Prizes });

        var open = MenuKit.Button(coinChip, "Free coins", "+", new Vector2(-6, 0), new Vector2(46, 46), () => dim.Object.SetActive(true), anchor: Anchor.Left, fontSize: 34);
        open.Layout.Pivot = new Vector2(1, 0.5f);
        MenuKit.Button(lowCash.FindChild("Dialog")!, "Free coins", "FREE COINS", new Vector2(120, -40), new Vector2(200, 62), () =>
        {
            lowCash.SetActive(false);
            dim.Object.SetActive(true);
        }, anchor: Anchor.Bottom, fontSize: 24);
        dim.Object.SetActive(false);
        return dim.Object;
    }
}
