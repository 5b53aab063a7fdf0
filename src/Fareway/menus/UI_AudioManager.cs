using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>
/// The audio screen: switches for the music, the game music and the effects, and sliders for the music,
/// effects and game-music volumes, each kept under its saved key ("SVolume", "FXVolume", "GVolume").
/// A fresh install starts at half music volume and full effects. The switches' states last for the run:
/// the first start of the screen turns all three on, and a later start shows them as they were left.
/// </summary>
public sealed class UI_AudioManager : Behaviour
{
    public const float FirstMusicVolume = 0.5f;
    public const float FirstEffectsVolume = 1f;
    public const float FirstGameMusicVolume = 1f;

    public static UI_AudioManager? Instance;

    /// <summary>State of the three switches; true = on. All off at program start.</summary>
    public static bool mMusic;
    public static bool gMusic;
    public static bool fxEffects;

    /// <summary>Whether the screen has started once in this run (a later start re-applies the switches instead of turning them).</summary>
    private static bool startedBefore;

    public Image? mainMusicToggle;
    public Image? gameMusicToggle;
    public Image? fxToggle;
    public Image? mainMusicToggleBG;
    public Image? gameMusicToggleBG;
    public Image? fxToggleBG;
    public Slider? soundVolume;
    public Slider? fxVolume;
    public Slider? gamemusicVolume;
    public SoundSource? soundsAudio;
    public SoundSource? fxAudio;
    public AudioClip? musicClip;
    public AudioClip? buttonClickSound;
    public Color onBackground = Color.FromHex("#3FA45F");
    public Color offBackground = Color.FromHex("#B4474B");

    internal static void ResetStatics()
    {
        Instance = null;
        mMusic = false;
        gMusic = false;
        fxEffects = false;
        startedBefore = false;
    }

    /// <summary>Stores the first-run volumes once per install (also from scenes that start without this screen).</summary>
    public static void StoreFirstRunVolumes(World world)
    {
        var store = world.Store;
        if (SavedKeys.FirstRun.Read(store) == 0)
        {
            SavedKeys.SVolume.Write(store, FirstMusicVolume);
            SavedKeys.FXVolume.Write(store, FirstEffectsVolume);
            SavedKeys.GVolume.Write(store, FirstGameMusicVolume);
            SavedKeys.FirstRun.Write(store, 1);
        }
    }

    /// <summary>How loud the effects play, in the menus and in the levels: the effects volume, or nothing while the effects are switched off.</summary>
    public static float EffectsLevel(World world) =>
        startedBefore && !fxEffects ? 0 : Math.Clamp(SavedKeys.FXVolume.Read(world.Store, FirstEffectsVolume), 0, 1);

    protected override void OnFirstFrame()
    {
        Instance = this;
        StoreFirstRunVolumes(World);
        if (startedBefore)
        {
            ShowMainMusic(mMusic);
            ShowGameMusic(gMusic);
            ShowEffects(fxEffects);
        }
        else
        {
            mainMusicSwitch();
            gameMusicSwitch();
            FXEffectsSwitch();
            startedBefore = true;
        }

        soundVolume?.SetValueWithoutNotify(SavedKeys.SVolume.Read(World.Store));
        fxVolume?.SetValueWithoutNotify(SavedKeys.FXVolume.Read(World.Store));
        gamemusicVolume?.SetValueWithoutNotify(SavedKeys.GVolume.Read(World.Store));
        soundsAudio?.Volume = soundVolume?.Value ?? SavedKeys.SVolume.Read(World.Store);
        ApplyEffectsVolume();

        soundVolume?.OnValueChanged.AddListener(_ => SoundsVolumeValueCheck());
        fxVolume?.OnValueChanged.AddListener(_ => FXVolumeValueCheck());
        gamemusicVolume?.OnValueChanged.AddListener(_ => GMusicVolumeValueCheck());

        if (soundsAudio is not null)
        {
            if (musicClip is not null)
            {
                soundsAudio.Clip = musicClip;
            }

            soundsAudio.Loop = true;
            if (mMusic && !soundsAudio.IsPlaying)
            {
                soundsAudio.Play();
            }
        }
    }

    protected override void OnRemoved()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void mainMusicSwitch()
    {
        ShowMainMusic(!mMusic);
        mMusic = !mMusic;
    }

    public void gameMusicSwitch()
    {
        ShowGameMusic(!gMusic);
        gMusic = !gMusic;
    }

    public void FXEffectsSwitch()
    {
        ShowEffects(!fxEffects);
        fxEffects = !fxEffects;
        ApplyEffectsVolume();
    }

    public void SoundsVolumeValueCheck()
    {
        var value = soundVolume!.Value;
        soundsAudio?.Volume = value;
        SavedKeys.SVolume.Write(World.Store, value);
    }

    public void FXVolumeValueCheck()
    {
        SavedKeys.FXVolume.Write(World.Store, fxVolume!.Value);
        ApplyEffectsVolume();
    }

    /// <summary>The effects volume and switch act on the whole mix but the music, the menu's own button sound included.</summary>
    private void ApplyEffectsVolume() => World.GetSystem<AudioSystem>().EffectsVolume = EffectsLevel(World);

    public void GMusicVolumeValueCheck() => SavedKeys.GVolume.Write(World.Store, gamemusicVolume!.Value);

    public void SoundButtonPress()
    {
        if (fxAudio is null || buttonClickSound is null)
        {
            return;
        }

        fxAudio.Clip = buttonClickSound;
        fxAudio.Play();
    }

    private void ShowMainMusic(bool on)
    {
        Look(mainMusicToggle, mainMusicToggleBG, on);
        if (soundsAudio is null)
        {
            return;
        }

        if (on)
        {
            if (!soundsAudio.IsPlaying)
            {
                soundsAudio.Play();
            }
        }
        else
        {
            soundsAudio.Stop();
        }
    }

    private void ShowGameMusic(bool on)
    {
        Look(gameMusicToggle, gameMusicToggleBG, on);
        SavedKeys.GMusic.Write(World.Store, on ? 1 : 0);
    }

    private void ShowEffects(bool on)
    {
        Look(fxToggle, fxToggleBG, on);
        if (fxAudio is null)
        {
            return;
        }

        fxAudio.Mute = !on;
        if (!on)
        {
            fxAudio.Stop();
        }
    }

    /// <summary>A switch that is on shows the settings' active picture on green; off, the inactive one on red.</summary>
    private void Look(Image? toggle, Image? background, bool on)
    {
        var settings = Settings.InstanceIn(World);
        toggle?.Sprite = on ? settings?.activeSprite : settings?.inActiveSprite;
        background?.Color = on ? onBackground : offBackground;
    }
}
