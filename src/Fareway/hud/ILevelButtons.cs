namespace Fareway.Hud;

/// <summary>What the buttons and keys of a level's panels call on the level's HUD, whichever mode the level plays.</summary>
public interface ILevelButtons
{
    void onPauseClick();

    void onResumeClick();

    void onRestartClick();

    void onHomeClick();

    void onNextLevel();

    void ChangeControls();
}
