using System.Globalization;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Hud;

/// <summary>
/// The race's status lines: for the player and for the opponent, where each is in their job (on the way
/// to the fare, boarding, fare aboard, delivered) and how far each is from their own drop point. The
/// texts are made once, so the lines make no garbage as the figures change.
/// </summary>
public sealed class RaceStatus : Behaviour
{
    public const string ToPickUp = "fetching fare";
    public const string Boarding = "boarding";
    public const string Aboard = "fare aboard";
    public const string Delivered = "delivered";
    public const string DeliveredFirst = "delivered first!";

    private static readonly NumberLabels Metres = new(static metres => string.Create(CultureInfo.InvariantCulture, $"{metres} m"));

    public Text? playerState;
    public Text? playerDistance;
    public Text? opponentState;
    public Text? opponentDistance;

    /// <summary>The drop points of the player, by the saved "Level".</summary>
    public List<SceneObject> drops = [];

    /// <summary>The opponent's drop zones, by the saved "Level".</summary>
    public List<SceneObject> opponentDrops = [];

    public Color normal = UiTheme.Text;
    public Color ahead = UiTheme.Bad;

    protected override void OnLateFrame()
    {
        var level = SavedKeys.Level.Read(World.Store);
        if ((uint)level >= (uint)drops.Count || (uint)level >= (uint)opponentDrops.Count)
        {
            return;
        }

        if (gamePlay.Instance is { IsLive: true } player)
        {
            playerState!.Value = State(player.HasFare, player.Get<VehicleController>()!.Enabled, player.Delivered, first: false);
            playerDistance!.Value = Distance(player.Object, drops[level], player.Delivered);
        }

        if (AIgamePlay.Instance is { IsLive: true } opponent)
        {
            var beaten = AIgamePlay.iswin && !gamePlay.iswin;
            opponentState!.Value = State(opponent.isSit, opponent.Get<VehicleController>()!.Enabled, opponent.isDrop, beaten);
            opponentState.Color = beaten ? ahead : normal;
            opponentDistance!.Value = Distance(opponent.Object, opponentDrops[level], opponent.isDrop);
        }
    }

    private static string State(bool hasFare, bool driving, bool delivered, bool first) =>
        delivered ? (first ? DeliveredFirst : Delivered) : !hasFare ? ToPickUp : driving ? Aboard : Boarding;

    // The distance is kept once the drop point is reached and its zone has gone.
    private static string Distance(SceneObject car, SceneObject drop, bool delivered)
    {
        if (delivered)
        {
            return Metres[0];
        }

        var offset = drop.Transform.Position - car.Transform.Position;
        offset.Y = 0;
        return Metres[(int)MathF.Round(offset.Length())];
    }
}
