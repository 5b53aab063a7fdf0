using Fareway.City;
using Fareway.Hud;
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes;

/// <summary>
/// Builds one of the player's taxis of a level scene, inactive until the level HUD picks it: the taxi of
/// <paramref name="model"/> with its pick-and-drop mission wired to the HUD's countdown and end panels
/// and to the levels' drop points, the mission's sounds, the witness that tells the fail panel what was
/// hit, and the reset to the road.
/// </summary>
public static class PlayerTaxiBuilder
{
    public static SceneObject Build<THud>(World world, TaxiModel model, Palette palette, GamePlayHudParts<THud> hud, List<SceneObject> drops, CityPlan plan)
        where THud : Behaviour, ILevelButtons
    {
        var clips = world.GetSystem<ClipLibrary>();
        var car = world.Create(model.Name + " taxi");
        car.SetActive(false);
        var parts = TaxiBuilder.Build(world, car, model, palette);
        var mission = car.Add(new gamePlay
        {
            timeText = hud.TimeText,
            LevelCompletPannel = hud.CompletePanel,
            levelFailedPanel = hud.FailPanel,
            driveControls = hud.DriveControls,
            handleTrigger = parts.Handle,
            door = parts.Door,
            sitPoint = parts.Seat,
            PicKWayPoints = parts.PickMarks,
            WayPoints = parts.DropMarks,
            dropPoint = drops,
        });
        // Arriving at the drop; the payout and the end jingles are the end panels' own.
        mission.finish = car.Add(new SoundSource { Clip = clips.Get(ClipNames.Arrive), Bus = AudioBus.Interface });
        car.Add(new FailWitness { reason = hud.FailReason });
        car.Add(new ResetToRoad { plan = plan });
        return car;
    }
}
