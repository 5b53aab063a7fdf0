namespace Fareway.Scenes.Taxi;

/// <summary>Who calls for each of the fifteen taxi jobs and what the job pays: longer countdowns pay more.</summary>
public static class TaxiJobs
{
    public static readonly string[] Callers =
    [
        "Mr Okafor", "Ms Lindqvist", "Dr Haddad", "Mrs Moreau", "Mr Tanaka",
        "Ms Oyelaran", "Mr Novak", "Mrs Castillo", "Mr Brennan", "Ms Achterberg",
        "Mr Iqbal", "Mrs Fontaine", "Ms Rossi", "Mr Kowalski", "Mrs Adeyemi",
    ];

    /// <summary>Coins by "Level" 1 to 15, at index "Level" - 1.</summary>
    public static readonly int[] Fares = [.. Mission.PlayerController.LevelCountdowns.Select((seconds, i) => 600 + 40 * i + seconds * 2)];
}
