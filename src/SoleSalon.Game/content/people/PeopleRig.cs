namespace SoleSalon.Game;

/// <summary>The two body rigs: A (named body meshes, "hips/Root/…" bones), B (one "ModelSkin", "mixamorig:" bones).</summary>
public enum PeopleRig
{
    /// <summary>Named meshes per body part and "hips/Root/Spine1/…" bones.</summary>
    A,
    /// <summary>One skin mesh and "mixamorig:Hips/…" bones.</summary>
    B,
}

/// <summary>The bone paths of a rig, from the model node, by the role each bone plays in a pose.</summary>
public sealed record PeopleBones(string Hips, string Spine, string Chest, string Neck, string Head,
    string ArmL, string ForearmL, string HandL, string ArmR, string ForearmR, string HandR,
    string ThighL, string ShinL, string FootL, string ThighR, string ShinR, string FootR)
{
    /// <summary>Rig A's bones.</summary>
    public static readonly PeopleBones A = Make("hips", "hips/Root/Spine1", "hips/Root/Spine1/Spine2/Chest", "Neck", "Head",
        "Clavicle.{0}/Shoulder.{0}", "Forearm.{0}", "Hand.{0}", "Thigh.{0}", "Shin.{0}", "Foot.{0}", "L", "R");

    /// <summary>Rig B's bones.</summary>
    public static readonly PeopleBones B = Make("mixamorig:Hips", "mixamorig:Hips/mixamorig:Spine", "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2",
        "mixamorig:Neck", "mixamorig:Head", "mixamorig:{0}Shoulder/mixamorig:{0}Arm", "mixamorig:{0}ForeArm", "mixamorig:{0}Hand",
        "mixamorig:{0}UpLeg", "mixamorig:{0}Leg", "mixamorig:{0}Foot", "Left", "Right");

    /// <summary>The bones of a rig.</summary>
    public static PeopleBones Of(PeopleRig rig) => rig == PeopleRig.A ? A : B;

    private static PeopleBones Make(string hips, string spine, string chest, string neck, string head,
        string arm, string forearm, string hand, string thigh, string shin, string foot, string l, string r)
    {
        string Arm(string s) => chest + "/" + string.Format(arm, s);
        string Fore(string s) => Arm(s) + "/" + string.Format(forearm, s);
        string Hand(string s) => Fore(s) + "/" + string.Format(hand, s);
        string Thigh(string s) => hips + "/" + string.Format(thigh, s);
        string Shin(string s) => Thigh(s) + "/" + string.Format(shin, s);
        string Foot(string s) => Shin(s) + "/" + string.Format(foot, s);
        string n = chest + "/" + neck;
        return new PeopleBones(hips, spine, chest, n, n + "/" + head,
            Arm(l), Fore(l), Hand(l), Arm(r), Fore(r), Hand(r),
            Thigh(l), Shin(l), Foot(l), Thigh(r), Shin(r), Foot(r));
    }
}
