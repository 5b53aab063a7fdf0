using Fareway.Platform.Core;
using Fareway.Platform.Rendering;

namespace Fareway.Street;

/// <summary>
/// The winter look of a level: the first time the component starts, the winter sky becomes the scene's
/// sky and each summer material is given its winter texture. The materials themselves change, so every
/// object drawn with them (in this scene and any later one) shows the winter textures; nothing changes
/// them back, and enabling the component again does nothing more.
/// </summary>
public sealed class Weather : Behaviour
{
    public Material? RoadSummer;
    public Texture? RoadWinter;
    public Material? BlockSummer;
    public Texture? BlockWinter;
    public Material? tree01;
    public Texture? tree01Winter;
    public Material? tree02;
    public Texture? tree02Winter;
    public Material? tree03;
    public Texture? tree03Winter;
    public Material? cliffSummer;
    public Texture? cliffWinter;
    public Material? groundSummer;
    public Texture? GroundWinter;
    public SkyMaterial? skyBoxWinter;

    /// <summary>How many times the winter look was put on (once at most for one component).</summary>
    public int Applied { get; private set; }

    protected override void OnFirstFrame()
    {
        World.GetSystem<RenderSettings>().Sky = skyBoxWinter!;
        Swap(RoadSummer, RoadWinter);
        Swap(BlockSummer, BlockWinter);
        Swap(tree01, tree01Winter);
        Swap(tree02, tree02Winter);
        Swap(tree03, tree03Winter);
        Swap(cliffSummer, cliffWinter);
        Swap(groundSummer, GroundWinter);
        Applied++;
    }

    private static void Swap(Material? material, Texture? winter) => material!.MainTexture = winter;
}
