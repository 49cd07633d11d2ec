using System.Text;
using System.Text.RegularExpressions;
using Quorvel.Engine.Core;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Sequences;
using Quorvel.Engine.Storage;
using Quorvel.Engine.Web;
using Quorvel.Game.Run;

#pragma warning disable CS8981 // the game's own lower-case name
namespace Quorvel.Game.Services;

/// <summary>
/// The downloadable cross-promotion banner: the picture and the store address of the promoted game
/// (Korrab), kept on the maker's web host. Its routines fetch both when a web host is set, keep the
/// last good copies in the data folder for the next start (and for an offline one), and until then
/// the built-in picture and the address from the settings stand. The address text file holds the
/// address on its first line and, optionally, a line of description on its second.
/// Whoever shows the promotion reads <see cref="Picture"/>, <see cref="urlFromTxt"/> and <see cref="descriptionTxt"/>.
/// </summary>
public sealed partial class passTextureWWW : Component
{
    public const string PicturePath = "/QVL_CrossPromoIMG.png";
    public const string AddressPath = "/QVL_CrossPromoURL.txt";
    public const string CachedPictureFile = "crosspromo.png";
    public const string CachedAddressFile = "crosspromo-url.txt";
    public const int MaxPictureSide = 2048;
    public const int MaxDescriptionLength = 80;

    public static passTextureWWW? Instance { get => RunState.Current.Sole<passTextureWWW>(); set => RunState.Current.SetSole(value); }

    public string url_crosspromo = "";
    public string url_crosspromoTXT = "";
    public string urlFromTxt = "";
    public string descriptionTxt = "";
    /// <summary>The downloaded (or cached) picture; null until there is one.</summary>
    public Texture? cachedPromo;
    /// <summary>The picture that ships with the game.</summary>
    public Texture? builtInPromo;

    /// <summary>What to show: the downloaded picture, else the built-in one.</summary>
    public Texture? Picture => cachedPromo ?? builtInPromo;

    private string? _downloadedDescription;

    /// <summary>Sets the addresses from the maker's web host and the promoted game's store page.</summary>
    public void Configure(string webHost, string korrabAppId, string description)
    {
        url_crosspromo = webHost.Length > 0 ? webHost + PicturePath : "";
        url_crosspromoTXT = webHost.Length > 0 ? webHost + AddressPath : "";
        urlFromTxt = "market://details?id=" + korrabAppId;
        descriptionTxt = description;
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>How long the routines wait for the network before they leave the cached promotion as it is.</summary>
    public const float NetworkWaitSeconds = 10f;

    private string? DataFolder => Core.Services.Get<IPlatform>()?.DataFolder;

    // Without a reachability service the downloads are simply tried.
    private bool Online => Core.Services.Get<Platform.Services.IReachability>() is not { } reach || reach.Reachability != NetworkReach.NotReachable;

    private Wait WaitForNetwork()
    {
        float until = Clock.Time + NetworkWaitSeconds;
        return Wait.Until(() => Online || Clock.Time >= until);
    }
    private WebAccess? Web => Core.Services.Get<WebAccess>();

    /// <summary>Starts the three routines; the scene set-up binds this to the scene's start.</summary>
    public void StartRoutines()
    {
        StartSequence(CheckImgPromo());
        StartSequence(CheckURLPromo());
        StartSequence(ChangeDescriptionPromo());
    }

    /// <summary>The cached picture at once, then the one on the web host when it can be read.</summary>
    public IEnumerator<Wait?> CheckImgPromo()
    {
        var folder = DataFolder;
        var cachePath = folder == null ? null : Path.Combine(folder, CachedPictureFile);
        if (cachePath != null && File.Exists(cachePath))
        {
            var cached = Task.Run(() => ReadPicture(InputFile.Read(cachePath, 16L * 1024 * 1024), CachedPictureFile));
            yield return Wait.Until(() => cached.IsCompleted);
            if (cached.IsCompletedSuccessfully && cached.Result != null) cachedPromo = cached.Result;
            else Core.Log.Warning($"{cachePath}: the cached promotion picture cannot be read; the built-in one stands");
        }
        if (url_crosspromo.Length == 0 || Web is not { } web) yield break;
        yield return WaitForNetwork();
        if (!Online) yield break;
        var download = web.DownloadPicture(url_crosspromo);
        yield return Wait.For(download);
        if (!download.Succeeded || download.Bytes == null) yield break;
        var bytes = download.Bytes;
        var picture = download.Texture;
        if (picture == null || picture.Width > MaxPictureSide || picture.Height > MaxPictureSide)
        {
            Core.Log.Warning($"{url_crosspromo}: not a promotion picture (a PNG of at most {MaxPictureSide} pixels a side)");
            yield break;
        }
        cachedPromo = picture;
        if (cachePath != null) Keep(cachePath, bytes);
    }

    /// <summary>The cached address at once, then the one on the web host when it is a store page or a web address.</summary>
    public IEnumerator<Wait?> CheckURLPromo()
    {
        var folder = DataFolder;
        var cachePath = folder == null ? null : Path.Combine(folder, CachedAddressFile);
        if (cachePath != null && File.Exists(cachePath))
        {
            string text = "";
            try { text = System.Text.Encoding.UTF8.GetString(InputFile.Read(cachePath, 64 * 1024)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Core.Log.Warning($"{cachePath}: {ex.Message}"); }
            Apply(text, cachePath);
        }
        if (url_crosspromoTXT.Length == 0 || Web is not { } web) yield break;
        yield return WaitForNetwork();
        if (!Online) yield break;
        var download = web.DownloadText(url_crosspromoTXT);
        yield return Wait.For(download);
        if (!download.Succeeded) yield break;
        if (Apply(download.Text, url_crosspromoTXT) && cachePath != null) Keep(cachePath, Encoding.UTF8.GetBytes(download.Text));
    }

    /// <summary>Once the address is in, shows the description that came with it, if any.</summary>
    public IEnumerator<Wait?> ChangeDescriptionPromo()
    {
        yield return Wait.Until(() => _downloadedDescription != null);
        descriptionTxt = _downloadedDescription!;
    }

    /// <summary>Takes the address (and description) of <paramref name="text"/> if the address is acceptable.</summary>
    private bool Apply(string text, string source)
    {
        var lines = text.Replace("\r", "").Split('\n');
        var address = lines[0].Trim().TrimStart('\uFEFF');
        if (!IsPromoAddress(address))
        {
            Core.Log.Warning($"{source}: '{(address.Length > 60 ? address[..60] + "..." : address)}' is not a store page or web address; the promotion keeps {urlFromTxt}");
            return false;
        }
        urlFromTxt = address;
        if (lines.Length > 1 && Clean(lines[1]) is { Length: > 0 } description) _downloadedDescription = description;
        return true;
    }

    [GeneratedRegex(@"^market://details\?id=[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z0-9_]+)+$")]
    private static partial Regex StorePage();

    /// <summary>A store page (market://details?id=APP) or an https address with a host and no user name.</summary>
    public static bool IsPromoAddress(string address)
    {
        if (address.Length is 0 or > 512) return false;
        if (StorePage().IsMatch(address)) return true;
        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps
            && uri.Host.Length > 0 && uri.UserInfo.Length == 0 && !address.Any(char.IsWhiteSpace);
    }

    private static string Clean(string line)
    {
        var sb = new StringBuilder(Math.Min(line.Length, MaxDescriptionLength));
        foreach (var c in line.Trim())
        {
            if (sb.Length == MaxDescriptionLength) break;
            if (!char.IsControl(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    private static Texture? ReadPicture(byte[] bytes, string name)
    {
        try
        {
            var t = PngCodec.DecodeTexture(bytes, name);
            return t.Width <= MaxPictureSide && t.Height <= MaxPictureSide ? t : null;
        }
        catch (PngFormatException) { return null; }
    }

    private void Keep(string path, byte[] bytes)
    {
        var log = Core.Log;
        _ = Task.Run(() =>
        {
            try { AtomicFile.Write(path, bytes); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { log.Warning($"{path}: the promotion cannot be kept: {ex.Message}"); }
        });
    }
}
