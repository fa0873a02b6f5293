using System.Collections;
using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// One card of the mission list: the picture of the tool for the current step of its condition and the
/// step's two-line instruction. A finished step leaves with "MissionTip_Out" and comes back with the next
/// step, or hides after the last step that has a picture.
/// </summary>
public class MissionItem : Component
{
    /// <summary>Clip of a card entering.</summary>
    public const string Anim_In = "MissionTip_In";
    /// <summary>Clip of a card leaving.</summary>
    public const string Anim_Out = "MissionTip_Out";
    /// <summary>Clip of a card being highlighted.</summary>
    public const string Anim_Select = "MissionTip_Select";
    /// <summary>Clip of a card losing its highlight.</summary>
    public const string Anim_UnSelect = "MissionTip_UnSelect";
    /// <summary>Background of a highlighted card.</summary>
    public const string Select_Sprite = "OrangeTips";
    /// <summary>Background of a card not highlighted.</summary>
    public const string UnSelect_Sprite = "GreenTips";

    /// <summary>Card background (from the template).</summary>
    public Image _imgBg = null!;
    /// <summary>Tool picture (from the template).</summary>
    public RawImage _imgTool = null!;
    /// <summary>The step's instruction (from the template).</summary>
    public Text _txtContent = null!;
    /// <summary>The card's clips (from the template).</summary>
    public ClipPlayer _anim = null!;
    /// <summary>The fill of the step's progress bar, sized along its track (from the template; none: no bar).</summary>
    public RectTransform? _progressFill;
    /// <summary>The width of the progress bar's track in canvas units (from the template).</summary>
    public float _progressWidth;

    // the bar's fill as drawn: it runs after the step's progress, and starts empty with each step
    private float _progressShown;
    // how fast the drawn fill closes on the step's progress (per second, exponential)
    private const float ProgressFollow = 10f;

    private DiseaseType _diseaseType;
    private ToolType[] _tooTypes = Array.Empty<ToolType>();
    private RenderTexture?[] _renderTextures = Array.Empty<RenderTexture?>();
    private string[] _contents = Array.Empty<string>();
    private int _curStep;
    private bool _isUsing;

    /// <summary>The card belongs to the current customer and has a step left.</summary>
    public bool IsUsing => _isUsing;
    /// <summary>The card's condition.</summary>
    public DiseaseType DiseaseType => _diseaseType;
    /// <summary>The condition's tools in step order.</summary>
    public ToolType[] ToolTypes => _tooTypes;
    /// <summary>The step shown, counted from 1.</summary>
    public int CurStep => _curStep;
    /// <summary>The progress bar's fill as drawn, 0 to 1.</summary>
    public float ProgressShown => _progressShown;

    /// <summary>Starts the card for a condition at its first step, entering with "MissionTip_In".</summary>
    public void Init(DiseaseType diseaseType, ToolType[] toolTypes, RenderTexture?[] renderTextures, string[] contents)
    {
        _diseaseType = diseaseType;
        _tooTypes = toolTypes;
        _renderTextures = renderTextures;
        _contents = contents;
        _curStep = 1;
        SetProgress(0f);
        SetShow(_curStep);
        _isUsing = true;
        Node.SetActive(true);
        SetBackground(UnSelect_Sprite);
        _anim.Play(Anim_In);
    }

    /// <summary>Leaves with "MissionTip_Out" and comes back with the next step, or hides when none is left.</summary>
    public void NextStep()
    {
        // the finished step leaves with a full bar
        SetProgress(1f);
        _anim.Play(Anim_Out);
        _curStep += 1;
        if (Node.ActiveInHierarchy) StartCoroutine(ShowNextStep());
        else AfterLeaving();
    }

    private IEnumerator ShowNextStep()
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitUntil(() => !_anim.IsPlaying(Anim_Out));
        AfterLeaving();
    }

    private void AfterLeaving()
    {
        if (_renderTextures.Length < _curStep)
        {
            Hide();
            return;
        }
        SetShow(_curStep);
        SetProgress(0f);
        SetBackground(UnSelect_Sprite);
        _anim.Play(Anim_In);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_progressFill == null || !_isUsing || _anim.IsPlaying(Anim_Out)) return;
        var foot = GameManager._GameManager?._Foot;
        if (foot == null || foot.IsDestroyed || foot.MissionProgress(_diseaseType) is not float target) return;
        // a step's progress only grows: the drawn fill eases up to it
        float k = 1f - MathF.Exp(-ProgressFollow * Time.UnscaledDeltaTime);
        SetProgress(target <= _progressShown ? target : _progressShown + (target - _progressShown) * k);
    }

    private void SetProgress(float value)
    {
        _progressShown = Math.Clamp(value, 0f, 1f);
        if (_progressFill == null) return;
        // the rounded fill is never narrower than it is high; an empty bar shows its track alone
        float h = _progressFill.SizeDelta.Y;
        _progressFill.SizeDelta = new Vector2(MathF.Max(h, _progressShown * _progressWidth), h);
        _progressFill.Node.SetActive(_progressShown > 0.01f);
    }

    // the picture and the text of step s (from 1), when the card has a picture for it
    private void SetShow(int s)
    {
        if (_renderTextures.Length < s) return;
        _imgTool.RenderTexture = _renderTextures[s - 1];
        _txtContent.Content = s <= _contents.Length ? _contents[s - 1] : "";
    }

    /// <summary>Highlights the card; while it enters or leaves, the clip follows that animation.</summary>
    public void Select() => Mark(Anim_Select, Select_Sprite);

    /// <summary>Takes the highlight away; while it enters or leaves, the clip follows that animation.</summary>
    public void UnSelect() => Mark(Anim_UnSelect, UnSelect_Sprite);

    private void Mark(string clip, string sprite)
    {
        if (_anim.IsPlaying(Anim_In) || _anim.IsPlaying(Anim_Out)) _anim.PlayQueued(clip);
        else _anim.Play(clip);
        SetBackground(sprite);
    }

    /// <summary>Marks the card in use and shows it.</summary>
    public void Show()
    {
        _isUsing = true;
        Node.SetActive(true);
    }

    /// <summary>Marks the card not in use and hides it.</summary>
    public void Hide()
    {
        _isUsing = false;
        Node.SetActive(false);
    }

    private void SetBackground(string name)
    {
        if (GameResources.Load<Sprite>(name) is { } sprite) _imgBg.Sprite = sprite;
    }
}
