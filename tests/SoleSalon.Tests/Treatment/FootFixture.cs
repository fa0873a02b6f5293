/*
 * Builds a small salon by hand on a headless host, so that a test can set up one foot without
 * loading the whole scene. The constructor swaps the random source and the data folder, both
 * static, for its own, then adds the nodes a foot relies on. A test adjusts GM first, calls
 * NewFoot, and moves time on through Host. Dispose puts the static values back, so each fixture
 * belongs in a using.
 */
using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Treatment;

/// <summary>A salon stripped to what a foot needs: the controller with its game panel and mask, the main camera at spot 2, the spot tables, the photo service, and one foot.</summary>
internal sealed class FootFixture : IDisposable
{
    private static Node? _template;
    /// <summary>
    /// Field initializers run before the constructor body, so this and the next field hold the
    /// values from before the swap.
    /// </summary>
    private readonly IRandomSource _savedRandom = GameRandom.Source;
    private readonly string _savedData = Application.PersistentDataPath;

    public readonly HeadlessHost Host;
    public readonly GameManager GM;
    public readonly Camera Cam;
    public readonly Node GamePanel;
    public readonly Image Mask;
    /// <summary>
    /// Null until NewFoot has run; N searches below this foot and so needs it too.
    /// </summary>
    public Foot Foot = null!;
    public readonly string DataDir;
    public static readonly Vector3 Spot2 = new(-4.68f, 1.75f, -0.45f);

    public FootFixture(IRandomSource? random = null, int width = 540, int height = 1080)
    {
        Host = new HeadlessHost(width, height);
        // a customer's foot: the controller's first frame must not start the practice feet
        ProgressStore.SetInt("IsTuto", 0);
        GameRandom.Source = random ?? new SeededRandom(7);
        DataDir = Path.Combine(Path.GetTempPath(), "solesalon-foot-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = DataDir;
        SceneManager.Register("foot", () => { });
        SceneManager.LoadNow("foot");

        var camNode = new Node("Main Camera") { Tag = "MainCamera" };
        Cam = camNode.AddComponent<Camera>();
        camNode.Transform.Position = Spot2;

        var gmNode = new Node("GameManager");
        GM = gmNode.AddComponent<GameManager>();
        GM.CameraPos = new[] { Vector3.Zero, Vector3.Zero, Spot2 };
        GM._Cam = Cam;
        GM.Chair = new Node("Chair");
        GamePanel = new Node("GamePanel", gmNode);
        Mask = new Node("Mask", GamePanel).AddComponent<Image>();
        Mask.SetAlpha(0f);
        GamePanel.SetActive(false);

        new Node("DiseaseTransform").AddComponent<DiseaseTransform>();
        new Node("PhotoManager").AddComponent<PhotoManager>();
        _template ??= FootBuilder.Build(new Material("skin"));
        FootBuilder.SetSceneValues(GM, _template);
    }

    public static Node Template => _template ??= FootBuilder.Build(new Material("skin"));

    /// <summary>Creates the foot as the controller does and sets it up.</summary>
    public Foot NewFoot(DiseaseType main, List<DiseaseType>? extras = null)
    {
        var node = Node.Instantiate(GM.FootTemplate);
        node.Name = "Foot";
        Foot = node.GetComponent<Foot>()!;
        // The controller must know the foot before Init, just as it does in play.
        GM._Foot = Foot;
        Foot.Init(main, extras, true);
        return Foot;
    }

    public Node N(string path) => Foot.Node.Find(path) ?? throw new InvalidOperationException("no " + path);

    public void Dispose()
    {
        // The screen handler is static, so one left set would answer the next test's photos.
        PhotoManager.RequestScreen = null;
        GameRandom.Source = _savedRandom;
        Application.PersistentDataPath = _savedData;
        Host.Dispose();
        // A file still held open must not fail a test that has already passed.
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
