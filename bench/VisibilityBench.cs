using System.Numerics;
using BenchmarkDotNet.Attributes;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Bench;

/// <summary>
/// The view pass of a painted area on the built foot, seen from the close-up. What runs in a frame:
/// <see cref="CopyOnTheFrame"/> when the area is set up, <see cref="CountShownEachFrame"/> in every frame after
/// the result is in. Both must stay far under the frame's budget (33 ms in the window, 50 ms headless); the
/// rays themselves (<see cref="RaysOnTheWorker"/>) run on a worker and cost the frame nothing.
/// </summary>
[MemoryDiagnoser]
public class VisibilityBench
{
    private HeadlessHost _host = null!;
    private PaintableMask _mask = null!;
    private Foot _foot = null!;
    private AreaVisibility.View _view;
    private AreaVisibility.Job _job = null!;
    private AreaVisibility _result = null!;

    /// <summary>The area: the callus (8,000 texels) or the lotion over the whole sole (44,000).</summary>
    [Params("茧", "足部护理")]
    public string Area { get; set; } = "茧";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(540, 1080);
        ProgressStore.SetInt("IsTuto", 0);
        GameRandom.Source = new SeededRandom(7);
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "solesalon-visbench-" + Guid.NewGuid().ToString("N"));
        SceneManager.Register("bench", () => { });
        SceneManager.LoadNow("bench");
        // the salon's pieces that a foot's set-up reaches, as the treatment tests build them
        var camNode = new Node("Main Camera") { Tag = "MainCamera" };
        var cam = camNode.AddComponent<Camera>();
        var spot = new Vector3(-4.68f, 1.75f, -0.45f);
        camNode.Transform.Position = spot;
        var gm = new Node("GameManager").AddComponent<GameManager>();
        gm.CameraPos = new[] { Vector3.Zero, Vector3.Zero, spot };
        gm._Cam = cam;
        gm.Chair = new Node("Chair");
        var panel = new Node("GamePanel", gm.Node);
        new Node("Mask", panel).AddComponent<Image>().SetAlpha(0f);
        panel.SetActive(false);
        new Node("DiseaseTransform").AddComponent<DiseaseTransform>();
        new Node("PhotoManager").AddComponent<PhotoManager>();
        var template = FootBuilder.Build(new Material("skin"));
        FootBuilder.SetSceneValues(gm, template);
        var node = Node.Instantiate(gm.FootTemplate);
        node.Name = "Foot";
        _foot = node.GetComponent<Foot>()!;
        gm._Foot = _foot;
        _foot.Init(Area == "茧" ? DiseaseType.FootCallus_NoPolish : DiseaseType.FootCare, null, true);
        var area = node.Find(Area)!.GetComponent<CountArea>()!;
        _mask = area.Counter!.Mask!;
        _view = AreaVisibility.CloseUp(gm, cam, top: false);
        _job = CopyOnTheFrame();
        _result = _job.Run();
        if (_result.Showing.Count == 0) throw new InvalidOperationException("the close-up shows none of the area");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public AreaVisibility.Job CopyOnTheFrame() => AreaVisibility.Prepare(_mask, 1, _view, AreaVisibility.Occluders(_foot, false, [], _mask));

    [Benchmark]
    public int CountShownEachFrame() => _result.HiddenAbove(_mask.Texture.Pixels, 3, 127);

    [Benchmark]
    public AreaVisibility RaysOnTheWorker() => CopyOnTheFrame().Run();
}
