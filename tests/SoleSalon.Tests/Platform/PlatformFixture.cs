using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Tests.Platform;

/// <summary>A headless host with an empty scene, its own data folder and pointer clicks on the canvas.</summary>
internal sealed class PlatformFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string DataDir;
    private readonly string _savedData;

    public PlatformFixture(int width = 540, int height = 1080)
    {
        Host = new HeadlessHost(width, height);
        _savedData = Application.PersistentDataPath;
        DataDir = Path.Combine(Path.GetTempPath(), "solesalon-platform-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = DataDir;
        SceneManager.Register("p", () => { });
        SceneManager.LoadNow("p");
    }

    public string AnalyticsFile => Path.Combine(DataDir, "analytics.jsonl");

    // read as raw UTF-8 so that a byte-order mark would stay in the first line and fail its JSON parse
    public string[] AnalyticsLines => File.Exists(AnalyticsFile)
        ? new System.Text.UTF8Encoding(false).GetString(File.ReadAllBytes(AnalyticsFile)).Split('\n', StringSplitOptions.RemoveEmptyEntries)
        : Array.Empty<string>();

    public void Click(Node node)
    {
        var at = node.GetComponent<RectTransform>()!.ScreenCenter;
        Input.SetPointer(at, true);
        Host.Tick();
        Input.SetPointer(at, false);
        Host.Tick();
    }

    public void Click(Vector2 screen)
    {
        Input.SetPointer(screen, true);
        Host.Tick();
        Input.SetPointer(screen, false);
        Host.Tick();
    }

    public void Dispose()
    {
        Host.Dispose();
        Application.PersistentDataPath = _savedData;
        try { Directory.Delete(DataDir, true); } catch (DirectoryNotFoundException) { }
    }
}
