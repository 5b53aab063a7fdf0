/*
 * Holds the colours of streets, buildings, vehicles, people and mission zones as ready-made
 * materials, and makes further ones on request through Solid. The named materials are created with
 * the Palette, while Solid's are created at first use and kept in a dictionary. Sharing works only
 * within one Palette, so builders of the same scene should be handed the same instance.
 * PersonBuilder.LookFor picks from Clothes by remainder, so changing that list's order or length
 * changes who wears what: with six shirts, index 7 gets entry 1, the blue one.
 */
using Fareway.Platform.Rendering;

namespace Fareway.Scenes.Kit;

/// <summary>
/// The shared materials of the game's scenes. One material per colour, shared by reference, so static
/// geometry merges into a few meshes per material.
/// </summary>
public sealed class Palette
{
    /// <summary>
    /// Filled by Solid alone; the named materials are not in it, so asking Solid for Grass's hex
    /// makes a second, separate material. Keys compare by exact characters, so the same hex in
    /// lower and upper case also gives two.
    /// </summary>
    private readonly Dictionary<string, Material> byName = new(StringComparer.Ordinal);

    /// <summary>
    /// The initialisers here run once per Palette. Written with =&gt; instead, a property would
    /// build a new material at each read and the sharing would be lost.
    /// </summary>
    public Material Grass { get; } = new("Grass", Color.FromHex("#6FAE4E"));
    public Material Asphalt { get; } = new("Asphalt", Color.FromHex("#474B52"));
    public Material Pavement { get; } = new("Pavement", Color.FromHex("#C9C3B6"));
    public Material Kerb { get; } = new("Kerb", Color.FromHex("#9A958B"));
    public Material Plaza { get; } = new("Plaza", Color.FromHex("#DCCFB2"));
    public Material LaneMark { get; } = new("Lane marking", Color.FromHex("#F2F0E6"));
    public Material Concrete { get; } = new("Concrete", Color.FromHex("#A7A9A4"));
    public Material Trunk { get; } = new("Trunk", Color.FromHex("#6B4A2F"));
    public Material Leaves { get; } = new("Leaves", Color.FromHex("#3F8C3A"));
    public Material LeavesLight { get; } = new("Light leaves", Color.FromHex("#67B04A"));
    public Material LampPost { get; } = new("Lamp post", Color.FromHex("#3B4048"));
    /// <summary>
    /// Unlit keeps the full colour whatever the scene's lighting, which suits things that should
    /// seem to glow: lamps, vehicle lights, zones and the guide cube.
    /// </summary>
    public Material LampGlow { get; } = new("Lamp glow", Color.FromHex("#FFF2B8")) { Unlit = true };
    public Material Water { get; } = new("Water", Color.FromHex("#3F8FD2"));
    public Material Glass { get; } = new("Glass", Color.FromHex("#2C3E57"));
    public Material WindowBand { get; } = new("Window band", Color.FromHex("#34465F"));
    public Material TaxiYellow { get; } = new("Taxi yellow", Color.FromHex("#FFC61A"));
    public Material TaxiBlack { get; } = new("Taxi black", Color.FromHex("#20232A"));
    public Material Tyre { get; } = new("Tyre", Color.FromHex("#1B1C1F"));
    public Material Hubcap { get; } = new("Hubcap", Color.FromHex("#C8CDD3"));
    public Material Headlight { get; } = new("Headlight", Color.FromHex("#FFF8DC")) { Unlit = true };
    public Material Taillight { get; } = new("Taillight", Color.FromHex("#D9262C")) { Unlit = true };
    public Material Skin { get; } = new("Skin", Color.FromHex("#C99A72"));
    public Material SkinDark { get; } = new("Dark skin", Color.FromHex("#7D5236"));
    public Material Hair { get; } = new("Hair", Color.FromHex("#2B1E16"));
    public Material Trousers { get; } = new("Trousers", Color.FromHex("#2F3A56"));
    /// <summary>
    /// PersonBuilder takes this straight from the palette, not from PersonLook, so a look cannot
    /// change a person's shoes.
    /// </summary>
    public Material Shoes { get; } = new("Shoes", Color.FromHex("#222222"));
    /// <summary>The pick-up zone: a strong yellow floor that stays yellow on grey asphalt, a white-hot edge and a yellow light column.</summary>
    public ZoneColours PickZone { get; } = new(
        new("Pick-up zone", Color.FromHex("#FFC800")) { Unlit = true },
        new("Pick-up zone edge", Color.FromHex("#FFF4A0")) { Unlit = true },
        new("Pick-up beam", Color.FromHex("#FFD000")) { Unlit = true });

    /// <summary>The drop zone, the same in a strong green.</summary>
    public ZoneColours DropZone { get; } = new(
        new("Drop zone", Color.FromHex("#16C35A")) { Unlit = true },
        new("Drop zone edge", Color.FromHex("#B8FFD0")) { Unlit = true },
        new("Drop beam", Color.FromHex("#22E06A")) { Unlit = true });
    /// <summary>
    /// The alpha of 0.55 makes this colour partly transparent, unlike the plain hex colours around
    /// it.
    /// </summary>
    public Material GuideGlow { get; } = new("Guide cube", Color.FromHex("#4FD8FF").WithAlpha(0.55f)) { Unlit = true };
    public Material Barrier { get; } = new("Barrier", Color.FromHex("#E8542F"));
    public Material BarrierWhite { get; } = new("Barrier white", Color.FromHex("#F4F4F0"));

    /// <summary>Building walls, from warm to cool.</summary>
    public Material[] Walls { get; } =
    [
        new("Wall cream", Color.FromHex("#E9DDC1")),
        new("Wall terracotta", Color.FromHex("#C8765A")),
        new("Wall sky", Color.FromHex("#8DB7D9")),
        new("Wall mint", Color.FromHex("#9FCFB1")),
        new("Wall brick", Color.FromHex("#A85E46")),
        new("Wall sand", Color.FromHex("#D9B77A")),
        new("Wall grey", Color.FromHex("#B8BCC2")),
        new("Wall rose", Color.FromHex("#D8A1A6")),
    ];

    /// <summary>
    /// There is no setter, but the array itself is handed out, as with Walls and Clothes: writing
    /// to an element would change it for later readers of this Palette.
    /// </summary>
    public Material[] Roofs { get; } =
    [
        new("Roof slate", Color.FromHex("#5A6170")),
        new("Roof tar", Color.FromHex("#3E4148")),
        new("Roof green", Color.FromHex("#5E7F62")),
    ];

    /// <summary>Shirts and dresses of the people.</summary>
    public Material[] Clothes { get; } =
    [
        new("Shirt red", Color.FromHex("#D64545")),
        new("Shirt blue", Color.FromHex("#3C78D8")),
        new("Shirt green", Color.FromHex("#3FA66B")),
        new("Shirt purple", Color.FromHex("#8E5CC7")),
        new("Shirt orange", Color.FromHex("#EE8A2E")),
        new("Shirt white", Color.FromHex("#EDEDED")),
    ];

    /// <summary>A material by colour, made once and then shared.</summary>
    public Material Solid(string hex, bool unlit = false)
    {
        // The suffix keeps lit and unlit versions of a colour apart: "#FF0000" is stored under
        // that text, its unlit twin under "#FF0000u".
        var key = hex + (unlit ? "u" : "");
        if (!byName.TryGetValue(key, out var material))
        {
            // The hex is parsed only on a miss, and before anything is stored, so a failed parse
            // leaves no entry behind. The name omits the unlit flag, so both versions of a colour
            // bear the same one.
            material = new Material("Colour " + hex, Color.FromHex(hex)) { Unlit = unlit };
            byName[key] = material;
        }

        // Callers asking for the same key get the same object, so altering it would alter
        // everything already built with it.
        return material;
    }
}
