using System.Diagnostics;
using Fareway.Platform.Core;

namespace Fareway.Platform.Services;

/// <summary>Opens an address in the user's browser or store app.</summary>
public interface IAddressOpener
{
    void Open(Uri address);
}

/// <summary>
/// What the game asks of the application around it: its product name, quitting, and opening web or store
/// addresses. Only http and https addresses are opened, handed to the desktop's opener as one argument
/// with no shell in between, so an address from remote settings can never become a command.
/// </summary>
public sealed class AppServices
{
    private static readonly Lazy<HttpImageDownloader> SharedImages = new(() => new HttpImageDownloader());

    private readonly World world;

    internal AppServices(World world)
    {
        this.world = world;
        Opener = new RecordingAddressOpener(world.Log);
    }

    public string ProductName => "Fareway";

    /// <summary>Set by <see cref="Quit"/>; hosts end the program after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Opens addresses. A world starts with one that only records and logs them (a world has no window
    /// until a host gives it one); the window host puts the <see cref="DesktopAddressOpener"/> here.
    /// </summary>
    public IAddressOpener Opener { get; set; }

    /// <summary>The ad networks the start-up and the panels call; none until the ad layer installs its own.</summary>
    public IAdServices Ads { get; set; } = new NoAdServices();

    /// <summary>Downloads the promotion images: the process's one pooled client unless a test puts its own here.</summary>
    public IImageDownloader Images { get; set; } = SharedImages.Value;

    public void Quit()
    {
        world.Log.Info("Quit requested.");
        QuitRequested = true;
    }

    /// <summary>Opens an http(s) address; anything else is refused and logged. Returns whether it was handed over.</summary>
    public bool OpenAddress(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            world.Log.Warning($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }

        try
        {
            Opener.Open(uri);
            world.Log.Info($"Opened {uri.AbsoluteUri}");
            return true;
        }
        catch (Exception ex)
        {
            world.Log.Error($"Could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }
}

/// <summary>Starts xdg-open (or the platform's equivalent) with the address as its only argument.</summary>
public sealed class DesktopAddressOpener : IAddressOpener
{
    public void Open(Uri address)
    {
        var program = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        using var process = Process.Start(start);
    }
}
