using Fareway.Platform.Core;

namespace Fareway.Menus;

/// <summary>
/// The level selection of the menu scene. <see cref="IsNextMode"/> is the return flag the level HUDs raise
/// after the last level, so that the level selection opens on its mode panel when the menu next starts.
/// </summary>
public sealed class LevelSelection : Behaviour
{
    public static bool IsNextMode;

    internal static void ResetStatics() => IsNextMode = false;
}
