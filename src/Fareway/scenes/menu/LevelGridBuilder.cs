using System.Globalization;
using System.Numerics;
using Fareway.Menus;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;

namespace Fareway.Scenes.Menu;

/// <summary>The cards of a level grid, in level order, with the padlock over each.</summary>
public sealed record LevelGrid(SceneObject Root, List<Button> Buttons, List<SceneObject> Locks);

/// <summary>
/// Builds a grid of level cards ("Level 1", "Level 2"...): a big number, a padlock over a card that cannot
/// be chosen yet, a tick on a passed level. Cards are laid out in rows of <paramref name="columns"/>.
/// </summary>
public static class LevelGridBuilder
{
    private static readonly Lazy<Sprite> PadlockSprite = new(MenuArt.Padlock);
    private static readonly Lazy<Sprite> TickSprite = new(MenuArt.Tick);

    /// <param name="locked">Cards start locked (padlock shown, button off) and stay so until unlocked; otherwise the padlock follows the button.</param>
    public static LevelGrid Build(SceneObject parent, string name, int count, int columns, Vector2 cardSize, float gap, Vector2 centre, Func<int, Action> onPick, Func<World, int> passedLevels, bool locked)
    {
        var root = Ui.Group(parent, name);
        var rows = (count + columns - 1) / columns;
        var whole = new Vector2(columns * cardSize.X + (columns - 1) * gap, rows * cardSize.Y + (rows - 1) * gap);
        root.Place(Anchor.Center, centre, whole);
        var buttons = new List<Button>();
        var locks = new List<SceneObject>();
        for (var i = 0; i < count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            var at = new Vector2(column * (cardSize.X + gap) + cardSize.X / 2, row * (cardSize.Y + gap) + cardSize.Y / 2);
            var number = (i + 1).ToString(CultureInfo.InvariantCulture);
            var card = MenuKit.Button(root.Object, "Level " + number, number, at, cardSize, onPick(i), anchor: Anchor.TopLeft, fontSize: cardSize.Y * 0.42f);
            card.Layout.Pivot = new Vector2(0.5f, 0.5f);
            var label = card.Object.FindChild("Label")!.Get<Text>()!;
            label.Layout.Stretch(4, 0, 4, cardSize.Y * 0.18f);

            var padlock = Ui.Image(card.Object, "Lock", PadlockSprite.Value, Color.FromHex("#2A3142").WithAlpha(0.9f));
            padlock.RaycastTarget = false;
            var lockSize = cardSize.Y * 0.46f;
            padlock.Layout.Place(Anchor.Center, new Vector2(0, -cardSize.Y * 0.04f), new Vector2(lockSize, lockSize));

            var tick = Ui.Image(card.Object, "Tick", TickSprite.Value);
            tick.RaycastTarget = false;
            var tickSize = cardSize.Y * 0.34f;
            tick.Layout.Place(Anchor.TopRight, new Vector2(-4, 4), new Vector2(tickSize, tickSize));
            tick.Layout.Pivot = new Vector2(1, 0);
            tick.Object.SetActive(false);

            var caption = Ui.Text(card.Object, "Caption", "LEVEL", MathF.Max(12, cardSize.Y * 0.14f), UiTheme.AccentText.WithAlpha(0.75f));
            caption.Bold = true;
            caption.RaycastTarget = false;
            caption.Layout.Place(Anchor.Bottom, new Vector2(0, -cardSize.Y * 0.14f), new Vector2(cardSize.X, cardSize.Y * 0.2f));

            card.Object.Add(new LevelCardLook
            {
                index = i,
                button = card,
                lockIcon = locked ? null : padlock.Object,
                tickIcon = tick.Object,
                number = label,
                passedLevels = passedLevels,
            });
            if (locked)
            {
                card.Interactable = false;
            }

            buttons.Add(card);
            locks.Add(padlock.Object);
        }

        return new LevelGrid(root.Object, buttons, locks);
    }
}
