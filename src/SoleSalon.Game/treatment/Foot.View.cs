using System.Collections;
using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the change between the sole and the top: a vignette pulse, a black flash, and the switch at its darkest
public partial class Foot
{
    /// <summary>Turns the foot to the top (true) or the sole (false); when the pulse ends, takes the photo and brings up the tools.</summary>
    public void MaskAnim(bool UpOrBack)
    {
        StartCoroutine(MaskOutLineAnim());
        Flash(() => SwitchSide(UpOrBack, tutorialRule: true));
    }

    /// <summary>Turns the foot to a side when asked by the game controller; nothing when that side is shown.</summary>
    public void MaskAnim2(bool UpOrBack)
    {
        if (IsUpOrBack() == UpOrBack) return;
        StartCoroutine(MaskOutLineAnim2());
        Flash(() => SwitchSide(UpOrBack, tutorialRule: false));
    }

    /// <summary>Turns the foot to the side not shown now.</summary>
    public void ManualMaskAnim() => MaskAnim2(!IsUpOrBack());

    // black from about 0.3 s to 0.4 s; the switch happens when the screen is fully black
    private void Flash(Action atDark)
    {
        if (Mask == null)
        {
            Log.Warning("the foot has no \"GamePanel/Mask\": the side changes without the black flash");
            Scheduler.After(0.3f, () => { if (!IsDestroyed) atDark(); });
            return;
        }
        Mask.FadeTo(1f, 0.1f).SetDelay(0.2f).OnComplete(() => { if (!IsDestroyed) atDark(); });
        Mask.FadeTo(0f, 0.1f).SetDelay(0.4f);
    }

    private void SwitchSide(bool up, bool tutorialRule)
    {
        var gm = GameManager._GameManager;
        // in the tutorial the first view leaves the sole-side areas as they are
        bool touchAreas = !(tutorialRule && gm != null && gm.isTuto);
        if (up)
        {
            Part("FootBack").SetActive(false);
            Part("FootUp").SetActive(true);
            Chair?.SetActive(false);
            HideCustomerBody();
            // taken from the spot each time: overlapping turns to the top must not step back twice
            if (_Cam != null && gm != null && gm.CameraPos.Length > 2 && Screen.Width > 0 && Screen.Height / Screen.Width > 1)
                _Cam.Position = gm.CameraPos[2] + new Vector3(0f, 0f, -0.2f);
            if (touchAreas)
                foreach (var area in FootBackDisease)
                    if (area.IsShowing) area.Node.SetActive(false);
        }
        else
        {
            Part("FootBack").SetActive(true);
            Part("FootUp").SetActive(false);
            if (_Cam != null && gm != null && gm.CameraPos.Length > 2) _Cam.Position = gm.CameraPos[2];
            if (touchAreas)
                foreach (var area in FootBackDisease)
                    if (area.IsShowing) area.Node.SetActive(true);
        }
    }

    // the customer whose body this foot moved out of view; it stays hidden on the sole, as the chair does
    private PeopleCtrl? _hiddenCustomer;

    private void HideCustomerBody()
    {
        var customer = Node.FindByName("People(Clone)")?.GetComponent<PeopleCtrl>();
        if (customer == null) return;
        customer.SetModelActive(false);
        _hiddenCustomer = customer;
    }

    /// <summary>Puts the customer's body back where it lay, when this foot moved it out of view.</summary>
    public void ShowCustomerBody()
    {
        if (_hiddenCustomer != null && !_hiddenCustomer.IsDestroyed) _hiddenCustomer.SetModelActive(true);
        _hiddenCustomer = null;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // the treatment is over with its foot: a customer who stays in the salon is whole again
        ShowCustomerBody();
        base.OnDestroy();
    }

    /// <summary>The vignette pulse of the first view; its end takes the photo and shows the tools.</summary>
    public IEnumerator MaskOutLineAnim()
    {
        yield return Pulse();
        if (CanSaveCapture) PhotoManager.Instance?.SaveCapture(1, 1);
        var gm = GameManager._GameManager;
        if (gm == null) yield break;
        if (IsMoreStep) gm.ShowMoreStepTool();
        else gm.StartCoroutine(gm.DelayShowTool(_DiseaseType));
    }

    /// <summary>The vignette pulse of a requested side change; nothing follows it.</summary>
    public IEnumerator MaskOutLineAnim2()
    {
        yield return Pulse();
    }

    // rises to 5 and falls back to 0 at 20 per second, stepping at most once a frame
    private IEnumerator Pulse()
    {
        var vignette = MaskOutLine;
        if (vignette != null) vignette.Enabled = true;
        float v = 0f;
        bool rising = true;
        while (true)
        {
            yield return new WaitForSeconds(0.01f);
            if (rising)
            {
                v += 20f * Time.DeltaTime;
                if (vignette != null) vignette.Intensity = v;
                if (v >= 5f) rising = false;
            }
            else
            {
                v -= 20f * Time.DeltaTime;
                if (vignette != null) vignette.Intensity = v;
                if (v <= 0f) break;
            }
        }
        if (vignette != null) vignette.Enabled = false;
    }
}
