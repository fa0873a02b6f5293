using System.Collections;
using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// A customer: picks one body model of the template, dresses it in the customer's skin, walks it along the
/// template's path (in to the chair, lying down, standing up, out), shows its speech bubble and plays its sounds.
/// </summary>
public class PeopleCtrl : Component
{
    private static readonly HostSingle<Action<string>> _playSound = new();

    /// <summary>Where the host's customers' sounds go, by sound name; none until a sound player takes it.</summary>
    public static Action<string>? PlaySound { get => _playSound.Value; set => _playSound.Value = value; }

    /// <summary>The chosen body model.</summary>
    public Transform? Model;
    /// <summary>The model's shoes.</summary>
    public Node? Model_Shoes;
    /// <summary>The model's bare feet, when it has an active feet mesh.</summary>
    public Node? Model_Feet;
    /// <summary>The happy face on the model's head.</summary>
    public Node? HappyFace;
    /// <summary>World positions of the path: 0 by the chair, 1 lying in it, 2 standing after treatment, 3 the way out.</summary>
    public Vector3[] MovePoss = Array.Empty<Vector3>();
    /// <summary>The model's local Euler angles at each path point.</summary>
    public Vector3[] MoveRots = Array.Empty<Vector3>();
    /// <summary>Seconds of the move to each path point.</summary>
    public float[] MoveSpeeds = Array.Empty<float>();
    /// <summary>The speech bubble.</summary>
    public Node? objDialog;
    /// <summary>The bubble's text.</summary>
    public Text? txtDialog;
    /// <summary>Lines the customer may say.</summary>
    public string[] dialogContents = Array.Empty<string>();
    /// <summary>The chosen model's animator.</summary>
    public Animator? _Anim;

    /// <summary>Animator parameter ids.</summary>
    public int Anim_ThrowMoney, Anim_Jump1, Anim_Jump2, Anim_Jump3, Anim_WalkOneFoot1, Anim_WalkOneFoot2, Anim_WalkOneFoot3,
        Anim_Walk, Anim_SadWalk, Anim_LayDown, Anim_StandUp, Anim_Idle;

    /// <summary>True for a man's model.</summary>
    public bool ManOrWoman;
    /// <summary>True for the VIP models (indices 0 and 1).</summary>
    public bool IsVip;
    /// <summary>The model's local position saved while the body is hidden.</summary>
    public Vector3 BeforeModelPos;
    private bool _modelHidden;

    // rig A: mesh names after the gender prefix; rig B: one skin mesh and a shoes node
    private static readonly string[] RigASkinned = { "arm", "forearm", "chest", "pelvis", "head", "legs", "shoes", "spine" };
    private const string RigAHead = "hips/Root/Spine1/Spine2/Chest/Neck/Head/";
    private const string RigAMoney = "hips/Root/Spine1/Spine2/Chest/Clavicle.R/Shoulder.R/Forearm.R/Hand.R/Middle.1.R/MoneyEffect";
    private const string RigBHead = "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:Neck/mixamorig:Head/";

    /// <inheritdoc />
    protected override void Awake()
    {
        Anim_ThrowMoney = Animator.StringToHash("ThrowMoney");
        Anim_Jump1 = Animator.StringToHash("Jump1");
        Anim_Jump2 = Animator.StringToHash("Jump2");
        Anim_Jump3 = Animator.StringToHash("Jump3");
        Anim_WalkOneFoot1 = Animator.StringToHash("WalkOneFoot1");
        Anim_WalkOneFoot2 = Animator.StringToHash("WalkOneFoot2");
        Anim_WalkOneFoot3 = Animator.StringToHash("WalkOneFoot3");
        Anim_Walk = Animator.StringToHash("Walk");
        Anim_SadWalk = Animator.StringToHash("SadWalk");
        Anim_LayDown = Animator.StringToHash("LayDown");
        Anim_StandUp = Animator.StringToHash("StandUp");
        Anim_Idle = Animator.StringToHash("Idle");
    }

    /// <summary>Sets up body model <paramref name="ModelIndex"/> and starts the arrival.</summary>
    public void Init(int ModelIndex, bool IsStand, bool InPosition)
    {
        if (ModelIndex < 0 || ModelIndex >= Node.Children.Count)
        {
            Log.Error($"PeopleCtrl.Init: no body model {ModelIndex} under {Node.GetPath()} ({Node.Children.Count} children)");
            return;
        }
        var model = Node.GetChild(ModelIndex);
        if (model.Name == "DialogBg")
        {
            Init(2, IsStand, InPosition);
            return;
        }
        Model = model.Transform;
        model.SetActive(true);
        IsVip = ModelIndex is 0 or 1;

        var skin = SkinMaterial();
        _Anim = model.GetComponent<Animator>();

        if (InPosition)
        {
            if (MoveSpeeds.Length > 0) Transform.Position = MoveAt(0);
            Model.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        }
        else
        {
            switch (GameRandom.Range(0, 2))
            {
                case 0: _Anim?.SetBool(Anim_WalkOneFoot1, true); break;
                case 1: _Anim?.SetBool(Anim_WalkOneFoot2, true); break;
                default: _Anim?.SetBool(Anim_WalkOneFoot3, true); break;
            }
            if (IsStand) MoveToChair();
            else MoveCtrl(0, false);
        }

        string? facePath = DressRig(model, skin);
        if (facePath == null) return;
        HappyFace = model.Find(facePath);
        if (HappyFace != null) SetSkin(HappyFace, skin);
    }

    // returns the face path of the rig, or null for a model of neither rig
    private string? DressRig(Node model, Material? skin)
    {
        bool man = model.Find("male_shoes") != null;
        if (man || model.Find("female_shoes") != null)
        {
            ManOrWoman = man;
            string p = man ? "male_" : "female_";
            Model_Shoes = model.Find(p + "shoes");
            Model_Feet = null;
            foreach (var child in model.Children)
                if (child.Name == p + "feet" && child.ActiveSelf) Model_Feet = child;
            foreach (var part in RigASkinned)
                if (model.Find(p + part) is { } mesh) SetSkin(mesh, skin);
            return RigAHead + "HappyFace";
        }
        man = model.Find("NewPeople_ManShoes") != null;
        if (man || model.Find("NewPeople_WomanShoes") != null)
        {
            ManOrWoman = man;
            Model_Shoes = model.Find(man ? "NewPeople_ManShoes" : "NewPeople_WomanShoes");
            if (model.Find("ModelSkin") is { } body) SetSkin(body, skin);
            if (Model_Shoes != null) SetSkin(Model_Shoes, skin);
            return RigBHead + "HappyFace";
        }
        return null;
    }

    private static Material? SkinMaterial()
    {
        var gm = GameManager._GameManager;
        if (gm == null)
        {
            Log.Warning("PeopleCtrl: no game controller, the body keeps its material");
            return null;
        }
        return gm.PeopleColor switch
        {
            0 => gm.People_White,
            1 => gm.People_Yellow,
            2 => gm.People_Black,
            _ => null,
        };
    }

    // a mesh node may carry its renderer itself or on pieces below it
    private static void SetSkin(Node mesh, Material? skin)
    {
        if (skin == null) return;
        foreach (var r in mesh.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.SharedMaterial = skin;
    }

    // the path is template content: a missing point is logged and the customer stays where it is
    private bool HasPoint(int i)
    {
        if (i < MovePoss.Length && i < MoveRots.Length && i < MoveSpeeds.Length) return true;
        Log.Warning($"PeopleCtrl on {Node.GetPath()}: the path has no point {i}");
        return false;
    }

    private Vector3 MoveAt(int i) => HasPoint(i) ? MovePoss[i] : Transform.Position;

    private void SetWalks(bool value)
    {
        if (_Anim == null) return;
        _Anim.SetBool(Anim_WalkOneFoot1, value);
        _Anim.SetBool(Anim_WalkOneFoot2, value);
        _Anim.SetBool(Anim_WalkOneFoot3, value);
    }

    private static readonly Vector3 FacingRoom = new(0f, 180f, 0f);

    /// <summary>Walks to the chair and stands there idle.</summary>
    public void MoveToChair()
    {
        if (Model == null || !HasPoint(0)) return;
        var model = Model;
        model.LocalRotateTo(MoveRots[0], 0.5f);
        Transform.MoveTo(MovePoss[0], MoveSpeeds[0]).SetEase(Ease.Linear).OnComplete(() =>
        {
            model.LocalRotateTo(FacingRoom, 0.5f).OnComplete(() =>
            {
                SetWalks(false);
                _Anim?.SetTrigger(Anim_Idle);
            });
        });
    }

    /// <summary>Moves to path point <paramref name="i"/>; with <paramref name="StandOrLay"/> false, lies down on arrival.</summary>
    public void MoveCtrl(int i, bool? StandOrLay = null)
    {
        if (Model == null || !HasPoint(i)) return;
        var model = Model;
        var move = Transform.MoveTo(MovePoss[i], MoveSpeeds[i]).SetEase(Ease.Linear);
        if (i == 2) model.LocalRotateTo(MoveRots[2], 2.5f).OnComplete(Celebrate);
        else model.LocalRotateTo(MoveRots[i], 0.5f);
        if (StandOrLay == false)
            move.OnComplete(() => model.LocalRotateTo(FacingRoom, 0.5f).OnComplete(() =>
            {
                SetWalks(false);
                _Anim?.SetTrigger(Anim_LayDown);
                MoveCtrl(1);
            }));
    }

    /// <summary>Lies down: fires LayDown and moves to the chair.</summary>
    public void StandToLay()
    {
        _Anim?.SetTrigger(Anim_LayDown);
        MoveCtrl(1);
    }

    /// <summary>False: on the chair, shoes and feet hidden and the happy face shown; true: shoes back on, up and to point 2.</summary>
    public void ChangeStandLay(bool StandOrLay)
    {
        if (!StandOrLay)
        {
            Model_Shoes?.SetActive(false);
            Model_Feet?.SetActive(false);
            HappyFace?.SetActive(true);
            return;
        }
        Model_Shoes?.SetActive(true);
        Model_Feet?.SetActive(true);
        MoveCtrl(2);
        _Anim?.SetTrigger(Anim_StandUp);
    }

    private void Celebrate()
    {
        if (IsVip)
        {
            PlaySound?.Invoke("vip_end_treatment");
            _Anim?.SetTrigger(Anim_ThrowMoney);
            Invoke(nameof(PlayVipThrowMoneyEffect), 0.4f);
            Invoke(nameof(StopVipThrowMoneyEffect), 1.2f);
        }
        else
        {
            switch (GameRandom.Range(0, 2))
            {
                case 0:
                    _Anim?.SetTrigger(Anim_Jump1);
                    PlaySound?.Invoke("costumer_end_treatment_gan_gam_style_dance");
                    break;
                case 1:
                    _Anim?.SetTrigger(Anim_Jump2);
                    PlaySound?.Invoke("costumer_end_treatment_gan_gam_style_dance");
                    break;
                default:
                    _Anim?.SetTrigger(Anim_Jump3);
                    PlaySound?.Invoke("costumer_end_treatment_generic");
                    break;
            }
        }
        var effect = Node.FindByName("HappyEffect")?.GetComponent<ParticleSystem>();
        if (effect != null) effect.Play();
        else Log.Warning("PeopleCtrl: no scene node HappyEffect with a particle system");
        Haptics.Play(HapticType.Failure);
        Invoke(nameof(MoveOut), 2.5f);
    }

    /// <summary>Walks out and is destroyed 2 s later.</summary>
    public void MoveOut()
    {
        _Anim?.SetBool(Anim_Walk, true);
        MoveCtrl(3);
        Node.Destroy(Node, 2f);
    }

    /// <summary>The VIP walks out and is destroyed 2 s later.</summary>
    public void VipMoveOut()
    {
        MoveCtrl(3);
        Node.Destroy(Node, 2f);
    }

    /// <summary>The VIP leaves unserved, sadly.</summary>
    public void SkipVip()
    {
        PlaySound?.Invoke(ManOrWoman ? "user_didnt_press_RV_man2" : "user_didnt_press_RV_woman");
        _Anim?.SetTrigger(Anim_SadWalk);
        Invoke(nameof(VipMoveOut), 2.7f);
    }

    private ParticleSystem? MoneyEffect() => Model?.Node.Find(RigAMoney)?.GetComponent<ParticleSystem>();

    /// <summary>Plays the money particles of a rig A model.</summary>
    public void PlayVipThrowMoneyEffect() => MoneyEffect()?.Play();

    /// <summary>Stops the money particles of a rig A model.</summary>
    public void StopVipThrowMoneyEffect() => MoneyEffect()?.Stop();

    /// <summary>Shows the disease effect on the model's head.</summary>
    public void ShowMouthDiseaseEffect()
    {
        if (Model == null) return;
        var effect = Model.Node.Find(RigAHead + "PeopleDiseaseEffect") ?? Model.Node.Find(RigBHead + "PeopleDiseaseEffect");
        effect?.SetActive(true);
    }

    /// <summary>Shows the bubble with a random line and hides it after <paramref name="time"/> seconds.</summary>
    public void Speak(float time)
    {
        if (objDialog == null) return;
        objDialog.SetActive(true);
        if (txtDialog != null && dialogContents.Length > 0) txtDialog.Content = dialogContents[GameRandom.Index(dialogContents.Length)];
        // an earlier timer still runs and hides the newer line when it ends
        StartCoroutine(DelayHideDialog(time));
    }

    private IEnumerator DelayHideDialog(float time)
    {
        yield return new WaitForSeconds(time);
        HideDialog();
    }

    /// <summary>Hides the bubble.</summary>
    public void HideDialog() => objDialog?.SetActive(false);

    /// <summary>
    /// False: moves the body out of view, saving where it stood; true: puts it back there. Hiding a body already
    /// hidden keeps the first saved place, and showing a body that is not hidden leaves it where it is.
    /// </summary>
    public void SetModelActive(bool IsActive)
    {
        if (Model == null) return;
        if (!IsActive)
        {
            // the foot hides the body at every turn to the top: only the first turn knows where it lay
            if (!_modelHidden) BeforeModelPos = Model.LocalPosition;
            _modelHidden = true;
            Model.LocalPosition = new Vector3(0f, 0f, 1f);
        }
        else if (_modelHidden)
        {
            Model.LocalPosition = BeforeModelPos;
            _modelHidden = false;
        }
    }

    /// <summary>True while the body is moved out of view.</summary>
    public bool IsModelHidden => _modelHidden;

    /// <summary>Kept for the scene's bindings; shows nothing.</summary>
    public void ShowInterstitialAd()
    {
    }
}
