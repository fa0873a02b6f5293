using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using Vexa;

namespace SoleSalon.Tests.Panels;

/// <summary>
/// The real salon scene on a headless host with a store file in a fresh data folder; keys written before
/// the scene loads are what the controller reads on its first frame. Presses go through the input layer.
/// </summary>
internal sealed class SalonScene : IDisposable
{
    private readonly IRandomSource _savedRandom = GameRandom.Source;
    private readonly string _savedData = Application.PersistentDataPath;

    public readonly HeadlessHost Host;
    public readonly string DataDir;
    private readonly bool _ownDir;
    public GameManager GM = null!;

    public SalonScene(int width = 540, int height = 1080, params (string Key, int Value)[] keys) : this(null, width, height, keys) { }

    /// <summary>The salon on a data folder of the test's (left in place when done), or a fresh one.</summary>
    public SalonScene(string? dataDir, int width = 540, int height = 1080, params (string Key, int Value)[] keys)
    {
        _ownDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("solesalon-salon-").FullName;
        Host = new HeadlessHost(width, height);
        GameRandom.Seed(11);
        Application.PersistentDataPath = DataDir;
        ProgressStore.Open(DataDir);
        ProgressStore.SetInt("IsTuto", 0);
        foreach (var (k, v) in keys) ProgressStore.SetInt(k, v);
        AdSettings.Current = new AdSettings();
    }

    /// <summary>Loads the salon and runs its first frame.</summary>
    public SalonScene Load()
    {
        GameSetup.RegisterScenes();
        SceneManager.LoadNow(GameSetup.GameScene);
        Host.Tick();
        GM = GameManager._GameManager;
        return this;
    }

    public Node N(string path) => GM.Node.Find(path) ?? throw new InvalidOperationException("no " + path + " under the controller");

    public string TextAt(string path) => N(path).GetComponent<Text>()!.Content;

    public Camera Cam => Camera.Main!;

    /// <summary>Presses and releases the pointer over a canvas node's centre, as a player's tap.</summary>
    public void Tap(string path) => Tap(N(path).GetComponent<RectTransform>()!.ScreenCenter);

    public void Tap(Vector2 screen)
    {
        Input.SetPointer(screen, false);
        Host.Tick();
        Input.SetPointer(screen, true);
        Host.Run(2);
        Input.SetPointer(screen, false);
        Host.Tick();
    }

    public void Dispose()
    {
        Host.Dispose();
        ProgressStore.Close();
        GameRandom.Source = _savedRandom;
        Application.PersistentDataPath = _savedData;
        AdSettings.Current = AdSettings.FromEnvironment();
        if (_ownDir) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
