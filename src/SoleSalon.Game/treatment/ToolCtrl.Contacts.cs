using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// what the held tool does when its trigger collider touches a part of the foot
public partial class ToolCtrl
{
    // the corn knife's ring once it holds the corn
    private static readonly Color CaughtRing = new(131f / 255f, 1f, 62f / 255f, 1f);

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        // only the parts the tools work on count; the foot's skin, the chair and the other tools do not
        if (other.Node.CompareTag(DiseaseTag)) OnDiseaseContact(other);
    }

    /// <summary>The tool touched a part tagged "Disease" (the clippers cut, the catching tools catch, the soap foams…).</summary>
    private void OnDiseaseContact(Collider other)
    {
        var touched = other.Node;
        // an area that is gone (done and hidden, or on the last customer's foot) is let go: a tool that stayed
        // in hand from one foot to the next would otherwise keep working the old area and never the new one
        if (Disease != null && (Disease.Node.IsDestroyed || !Disease.Node.ActiveInHierarchy)) Disease = null;
        if (_ToolType == ToolType.NailClippers && touched.Parent?.Name == "指甲不齐")
        {
            // a piece of nails that are not being treated stays on
            if (touched.Parent.GetComponent<CountArea>() is { } nails) ClipNailPiece(touched, nails);
            return;
        }
        switch (_ToolType)
        {
            case ToolType.Tweezers:
                if (AreaAbove(touched) is { _DiseaseType: DiseaseType.NailInflammation }
                    && touched.Parent?.Parent?.Parent?.GetComponent<CountArea>() is { } inflamed)
                {
                    Haptics.Play(HapticType.MediumImpact);
                    Catch();
                    Disease = inflamed;
                    PlaySound("tweezers");
                }
                break;
            case ToolType.Pliers:
                if (touched.Parent?.Name != "指甲不齐" && AreaAbove(touched) is { _DiseaseType: DiseaseType.GrayNail }
                    && touched.Parent?.GetComponent<GrayNail>() is { } piece)
                {
                    Haptics.Play(HapticType.MediumImpact);
                    Catch();
                    _GrayNail = piece;
                    Pliers_1?.LocalRotateTo(Vector3.Zero, 0.2f);
                    Pliers_2?.LocalRotateTo(Vector3.Zero, 0.2f);
                    PlaySound("black_nail_peel");
                    // the plate creaks while it is pulled, and the tutorial says how to pull it
                    if (IsCtrling) PlaySound(PullSound);
                    if (GameManager._GameManager is { isTuto: true } gm) gm.ShowTutoText(PullTip);
                }
                break;
            case ToolType.Soap:
                if (Disease is { _DiseaseType: DiseaseType.Fungus } foaming)
                {
                    foaming.AddBubbles();
                    PlaySound("soap_loop");
                }
                else if (touched.GetComponent<CountArea>() is { _DiseaseType: DiseaseType.Fungus } fungus)
                {
                    // the first touch builds foam silently
                    Disease = fungus;
                    fungus.AddBubbles();
                }
                break;
            case ToolType.WashTool:
                if (Disease is not { _DiseaseType: DiseaseType.Fungus })
                {
                    Disease = touched.Parent?.GetComponent<CountArea>();
                    if (Disease is { _DiseaseType: DiseaseType.Fungus, IsAddEnoughBubbles: true } first)
                    {
                        touched.SetActive(false);
                        first.RemoveBubbles();
                    }
                }
                else if (Disease.IsAddEnoughBubbles) Disease.RemoveBubbles();
                break;
            case ToolType.Scissors:
                Disease = AreaAbove(touched);
                if (Disease != null && Disease.IsCtrlingNailInflammation())
                {
                    if (_Collider != null) _Collider.Enabled = false;
                    Center?.Find("Scissors/Scissors_1")?.LocalRotateTo(Vector3.Zero, 0.1f).SetLoops(8, LoopKind.Yoyo);
                    Center?.Find("Scissors/Scissors_2")?.LocalRotateTo(Vector3.Zero, 0.1f).SetLoops(8, LoopKind.Yoyo);
                    Log.Info(touched.Name);
                    Disease.CutNail();
                    PlaySound("scissors");
                }
                break;
            case ToolType.FootCorn_Knife:
                if (touched.GetComponent<CountArea>() is { _DiseaseType: DiseaseType.FootCorn } corn)
                {
                    if (Node.Find("Center/Skin_0") is { ActiveSelf: true } skin0)
                    {
                        skin0.Find("A")?.Transform.LocalRotateTo(new Vector3(2f, 0f, 0f), 1f);
                        skin0.Find("B")?.Transform.LocalRotateTo(new Vector3(-2f, 0f, 0f), 1f);
                    }
                    Haptics.Play(HapticType.MediumImpact);
                    Catch();
                    Disease = corn;
                    ToolRotZ = 15f;
                    Circle?.Material.ColorTo(CaughtRing, 1f);
                }
                break;
            case ToolType.Tattoo:
                Disease = touched.GetComponent<CountArea>();
                Disease?.PutOnTattoo();
                break;
            case ToolType.Qtip:
                if (RootOf(touched).GetComponent<Mouth>() is not { } mouth) break;
                mouth.RemoveBubbles(touched);
                // one more sample shows on the cotton; not when this bubble ended the test and the swab was put
                // away, or the next test's swab would start with it
                if (Node.ActiveInHierarchy && Node.Find("Sample") is { } sample)
                    foreach (var dot in sample.Children)
                        if (!dot.ActiveSelf)
                        {
                            dot.SetActive(true);
                            break;
                        }
                break;
        }
    }

    // the clippers take one piece of the uneven nails: the jaw snaps (unless it is still snapping) and the piece falls away
    private void ClipNailPiece(Node piece, CountArea nails)
    {
        if (NailClippers_Up != null && IsAtRest(NailClippers_Up.LocalEulerAngles))
        {
            NailClippers_Up.KillTweens();
            NailClippers_Up.LocalRotateTo(new Vector3(0f, -20f, 0f), 0.1f).SetLoops(2, LoopKind.Yoyo);
        }
        if (piece.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        // a falling piece is drawn on its own, not with the merged nails that stay
        if (piece.GetComponent<MeshRenderer>() is { } r) r.Static = false;
        var t = piece.Transform;
        t.LocalMoveYTo(0.1f, 1f);
        t.LocalMoveZTo(GameRandom.Range(0.04f, 0.06f), GameRandom.Range(0.6f, 1f)).OnComplete(() =>
        {
            if (!piece.IsDestroyed) piece.SetActive(false);
        });
        nails.RemoveNailChaos();
        PlaySound("clipper");
    }

    // a jaw at (0, 0, 0), read back from its rotation (359.9999° is 0°)
    private static bool IsAtRest(Vector3 euler)
    {
        static bool Zero(float a) => MathF.Abs(MathF.IEEERemainder(a, 360f)) < 1e-3f;
        return Zero(euler.X) && Zero(euler.Y) && Zero(euler.Z);
    }

    // the depth at which the tool caught what it holds: it lets go there again
    private float? _caughtAtDepth;

    // the tool holds what it caught: it stops following and touching
    private void Catch()
    {
        IsAdsorb = true;
        _caughtAtDepth = Transform.Position.Z;
        if (_Collider != null) _Collider.Enabled = false;
    }

    // the nearest area on the node or above it
    private static CountArea? AreaAbove(Node node) => node.GetComponentInParent<CountArea>();

    private static Node RootOf(Node node)
    {
        while (node.Parent != null) node = node.Parent;
        return node;
    }
}
