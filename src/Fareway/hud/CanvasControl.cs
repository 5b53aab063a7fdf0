/*
 * Holds the world's time at the paused scale while the pause panel is up; each way out sets it
 * back to 1, before any scene load.
 */
using Fareway.Mission;
using Fareway.Platform.Core;

namespace Fareway.Hud;

/// <summary>A minimal pause, restart, menu and next HUD.</summary>
public sealed class CanvasControl : Behaviour
{
    public SceneObject? PausePanel;

    public void Pause()
    {
        World.Time.Scale = GameFlow.PausedTimeScale;
        PausePanel!.SetActive(true);
    }

    public void Resume()
    {
        // Always 1: the scale in force before Pause is not remembered.
        World.Time.Scale = 1;
        PausePanel!.SetActive(false);
    }

    public void Restart()
    {
        World.Time.Scale = 1;
        World.Scenes.Load("GamePlay");
    }

    public void Main_Menu()
    {
        World.Time.Scale = 1;
        World.Scenes.Load("LoadingScene");
    }

    public void Next()
    {
        World.Time.Scale = 1;
        // Leads to the menu scene, whereas Main_Menu goes to the loading scene.
        World.Scenes.Load("MainMenu");
    }
}
