using System.Globalization;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Hud;

/// <summary>Fills the call panel of a taxi job from the saved "Level": who is calling and the fare the job pays.</summary>
public sealed class TaxiCallPanel : Behaviour
{
    public Text? caller;
    public Text? fareText;

    /// <summary>Callers and fares by "Level" 1 to 15, at index "Level" - 1.</summary>
    public List<string> names = [];
    public List<int> fares = [];

    protected override void OnFirstFrame()
    {
        var level = SavedKeys.Level.Read(World.Store);
        var known = level >= 1 && level <= names.Count && level <= fares.Count;
        caller!.Value = known ? names[level - 1] : "A caller";
        fareText!.Value = known ? "+" + fares[level - 1].ToString(CultureInfo.InvariantCulture) + " coins" : "no fare";
    }
}
