using System.Numerics;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Input;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;

namespace Fareway.Hud;

/// <summary>
/// M switches the sound off and on again, as the settings' sound button does, and the choice is kept for
/// the next start. While the sound is off a crossed-out speaker shows in the HUD's left column, under the
/// countdown and the map, so a player who muted it last time knows why the game is silent.
/// </summary>
public sealed class MuteKey : Behaviour
{
    public const string IconName = "Mute icon";

    private SceneObject? icon;

    /// <summary>The crossed-out speaker shown while muted.</summary>
    public SceneObject? Icon => icon;

    protected override void OnCreate()
    {
        var image = Ui.Image(Object, IconName, Speaker(), new Color(1, 1, 1, 0.9f));
        // The top centre belongs to the target arrow and its distance, and the captions under it reach to
        // 220 units from either side of the narrowest HUD; the left column is free below the map.
        image.Layout.Place(Anchor.TopLeft, new Vector2(20, 312), new Vector2(44, 44));
        icon = image.Object;
        icon.SetActive(false);
    }

    protected override void OnFrame()
    {
        var audio = World.GetSystem<AudioSystem>();
        if (World.Input.WasPressed(Key.M))
        {
            audio.Muted = !audio.Muted;
            Mission.SavedKeys.SoundOnOrOff.Write(World.Store, audio.Muted ? 1 : 0);
            World.Log.Info(audio.Muted ? "Sound muted." : "Sound on.");
        }

        if (icon is not null && icon.ActiveSelf != audio.Muted)
        {
            icon.SetActive(audio.Muted);
        }
    }

    /// <summary>A white speaker with a red cross beside it, on a dark round backing.</summary>
    private static Sprite Speaker()
    {
        const int size = 64;
        var texture = new Texture(size, size, Color32.Clear, "Mute icon");
        var centre = new Vector2(size / 2f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var body = p.X is >= 12 and <= 22 && p.Y is >= 25 and <= 39;
                var cone = p.X is > 22 and <= 36 && MathF.Abs(p.Y - 32) <= 7 + (p.X - 22) * 0.85f;
                var cross = p.X is >= 41 and <= 57 && p.Y is >= 24 and <= 40
                    && (MathF.Abs((p.X - 41) - (p.Y - 24)) < 2.6f || MathF.Abs((p.X - 41) - (40 - p.Y)) < 2.6f);
                if (cross)
                {
                    texture.SetPixel(x, y, new Color32(235, 70, 70));
                }
                else if (body || cone)
                {
                    texture.SetPixel(x, y, new Color32(245, 245, 245));
                }
                else if (Vector2.Distance(p, centre) < 31)
                {
                    texture.SetPixel(x, y, new Color32(20, 24, 32, 170));
                }
            }
        }

        return new Sprite(texture, "Mute icon");
    }
}
