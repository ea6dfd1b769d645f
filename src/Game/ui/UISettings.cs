using Trova.Platform;

namespace Trova.Game;

/// <summary>Interface settings from content/settings.json (the makers' channel address).</summary>
public sealed partial class UISettings
{
    public const string _默认频道 = "https://example.com/trova/channel";
    public string channelUrl = _默认频道;

    static UISettings _缓存;
    static string _缓存根;

    /// <summary>The settings; a missing or broken file logs one line and keeps the defaults.</summary>
    public static UISettings Load()
    {
        string root = ContentPaths.Root;
        if (_缓存 != null && _缓存根 == root) return _缓存;
        var s = new UISettings();
        try
        {
            var path = ContentPaths.Get("settings.json");
            if (File.Exists(path)) s = Records.FromJson<UISettings>(File.ReadAllText(path)) ?? new UISettings();
            else Log.Warning($"没有界面设置文件，使用默认值: {path}");
        }
        catch (Exception e)
        {
            Log.Error($"界面设置文件无法读取，使用默认值: {e.Message}");
            s = new UISettings();
        }
        _缓存 = s;
        _缓存根 = root;
        return s;
    }

    /// <summary>Only absolute http and https addresses reach the system browser (no files, no programs).</summary>
    public static bool F_是网页地址(string url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(u.Host);
}
