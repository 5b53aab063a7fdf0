namespace Fareway;

/// <summary>
/// The one place that resets the game's static state (mission flags, countdowns, return flags), so that
/// a new world, or a test, starts as a fresh run of the game does. Every class with statics adds its reset here.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        Mission.gamePlay.ResetStatics();
        Mission.AIgamePlay.ResetStatics();
        Mission.passengerMoveAndSite.ResetStatics();
        Mission.MaleCollision.ResetStatics();
        Mission.Femalecollision.ResetStatics();
        Mission.AIpassengerMoveAndSit.ResetStatics();
        Menus.LevelSelection.ResetStatics();
        Menus.MainMenu.ResetStatics();
        Menus.BikeSelection.ResetStatics();
        Menus.ModeSelection.ResetStatics();
        Menus.GDPRCompliance.ResetStatics();
        Menus.UIAnimatorLoading.ResetStatics();
        Menus.UIAnimator.ResetStatics();
        Menus.Settings.ResetStatics();
        Menus.UI_AudioManager.ResetStatics();
        Hud.UIAnimatorGame.ResetStatics();
        Monetisation.TotalCoins.ResetStatics();
        Monetisation.AdsDataManager.ResetStatics();
        Monetisation.AdsStarter.ResetStatics();
        Monetisation.AdsController.ResetStatics();
        Monetisation.CrossPromotion.ResetStatics();
        Monetisation.ConfigServiceStarter.ResetStatics();
        Promotion.OfflineAdDealer.ResetStatics();
        Promotion.OfflineAdsShowManager.ResetStatics();
        Monetisation.RewardedVideoManager.ResetStatics();
        Monetisation.RewardedVideoController.ResetStatics();
        Monetisation.DozenVideoManager.ResetStatics();
        Menus.PlayerScroller.ResetStatics();
        Menus.buyPopUP.ResetStatics();
        Street.PathSystem.ResetStatics();
        Street.SpawnRandom.ResetStatics();
        Terrain.TerrainFoliage.ResetStatics();
        Terrain.TerrainResources.ResetStatics();
        Terrain.TerrainGeneration.ResetStatics();
    }
}
