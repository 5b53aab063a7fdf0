namespace Fareway.Scenes;

/// <summary>The scenes of the build, by the names and build indices the game loads them with.</summary>
public static class SceneNames
{
    public const string Consent = "Consent";
    public const string MainMenu = "MainMenu";
    public const string MainMenuLower = "mainmenu";
    public const string CityTaxi = "CityTaxi";
    public const string OffroadTaxi = "OffroadTaxi";
    public const string GamePlay = "GamePlay";
    public const string Racing = "gameplayRacing";
    public const string Parking = "parking";
    public const string Loading = "LoadingScene";

    /// <summary>A development scene that shows the engine's features; not in the build list players reach.</summary>
    public const string Sandbox = "Sandbox";

    /// <summary>A development scene: the taxi on the generated open country, to drive and to look at.</summary>
    public const string TerrainView = "TerrainView";

    public const int ConsentIndex = 0;
    public const int MainMenuIndex = Mission.GameFlow.MainMenuIndex;
    public const int CityTaxiIndex = 2;
    public const int OffroadTaxiIndex = 3;
    public const int GamePlayIndex = 4;
    public const int RacingIndex = 5;
    public const int ParkingIndex = 6;
    public const int LoadingIndex = 7;
}
