using System.Collections;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The first scene's controller: loads "SampleScene" in the background (built in steps over the frames that
/// the bar fills in), shows the progress on a slider and a percentage text, and lets the salon take over once
/// the displayed bar is full.
/// </summary>
public class LoadingScene : Component
{
    /// <summary>The progress bar (range 0–1; it clamps what it is given).</summary>
    public Slider _sliderLoading = null!;
    /// <summary>The percentage text.</summary>
    public Text _txtLoading = null!;
    /// <summary>The displayed progress; it overshoots towards 1.2 so the bar fills in a steady time.</summary>
    public float _curProgressValue;

    private AsyncOperation? async;

    /// <inheritdoc />
    protected override void Start()
    {
        StartCoroutine(LoadScene());
    }

    private IEnumerator LoadScene()
    {
        Log.Info("LoadScene");
        async = SceneManager.LoadSceneAsync(GameSetup.GameScene);
        async.AllowSceneActivation = false;
        bool first = true;
        while (!async.IsDone)
        {
            // the first frame shows where the load starts; from then on the bar closes in on 1.2 at a steady
            // pace while the salon is built over the next frames (it takes over once built and the bar is full)
            if (first)
            {
                _curProgressValue = Mathf.Lerp(_curProgressValue, async.Progress, Time.DeltaTime);
                Log.Info("_curProgressValue" + _curProgressValue);
                first = false;
            }
            else
            {
                _curProgressValue = Mathf.Lerp(_curProgressValue, 1.2f, Time.DeltaTime);
            }
            _sliderLoading.Value = _curProgressValue;
            _txtLoading.Content = string.Format("正在加载中（{0}%）", (int)(_sliderLoading.Value * 100));
            if (_curProgressValue >= 1f && !async.AllowSceneActivation)
            {
                Log.Info("LoadScene");
                async.AllowSceneActivation = true;
            }
            yield return null;
        }
    }
}
