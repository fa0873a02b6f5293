using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The hand-tuned spots where callus, corn and fungus patches may sit on the sole: positions, Euler angles
/// and scales relative to the foot's root, looked up by table name and row.
/// </summary>
public class DiseaseTransform : Component
{
    private static readonly HostSingle<DiseaseTransform> _single = new();

    /// <summary>The host's single instance, set when the component is created.</summary>
    public static DiseaseTransform _DiseaseTransform { get => _single.Value!; set => _single.Value = value; }

    /// <summary>Callus spots: local positions.</summary>
    public Vector3[] FootCallus_Pos;
    /// <summary>Callus spots: local Euler angles.</summary>
    public Vector3[] FootCallus_Rot;
    /// <summary>Callus spots: local scales.</summary>
    public Vector3[] FootCallus_Sca;
    /// <summary>Corn spots: local positions.</summary>
    public Vector3[] FootCorn_Pos;
    /// <summary>Corn spots: local Euler angles.</summary>
    public Vector3[] FootCorn_Rot;
    /// <summary>Fungus spots: local positions.</summary>
    public Vector3[] Fungus_Pos;
    /// <summary>Fungus spots: local Euler angles.</summary>
    public Vector3[] Fungus_Rot;
    /// <summary>Fungus spots: local scales.</summary>
    public Vector3[] Fungus_Sca;

    /// <summary>Fills the eight tables.</summary>
    public DiseaseTransform()
    {
        FootCallus_Pos = new Vector3[]
        {
            new(0.0235f, -0.0637f, 0.075f), new(-0.0341f, -0.0655f, 0.0543f), new(-0.0039f, -0.0633f, 0.0592f),
            new(0.0237f, -0.0656f, 0.1552f), new(-0.0161f, -0.0645f, 0.156f), new(-0.0529f, -0.0637f, 0.1313f),
        };
        FootCallus_Rot = new Vector3[]
        {
            new(1.8312f, 9.6049f, 6.4037f), new(4.6285f, 336.4426f, 6.39f), new(359.155f, 66.4575f, 7.9732f),
            new(10.8147f, 353.6708f, 1.3193f), new(10.0658f, 355.2249f, 9.863f), new(10.0658f, 9.2274f, 9.863f),
        };
        FootCallus_Sca = new Vector3[]
        {
            new(0.1857f, 0.1857f, 0.1857f), new(0.1332f, 0.1332f, 0.1332f), new(0.183f, 0.0972f, 0.3074f),
            new(0.1094f, 0.1094f, 0.1094f), new(0.0669f, 0.0669f, 0.0669f), new(0.0501f, 0.0471f, 0.0525f),
        };
        FootCorn_Pos = new Vector3[]
        {
            new(-0.0209f, -0.0588f, 0.0637f), new(-0.0209f, -0.0545f, 0.0317f), new(0.0158f, -0.0493f, -0.0065f),
            new(-0.0381f, -0.0512f, -0.017f), new(-0.0143f, -0.0488f, -0.0337f), new(0.0234f, -0.0478f, -0.0519f),
            new(-0.0281f, -0.0493f, -0.0548f),
        };
        FootCorn_Rot = new Vector3[]
        {
            new(81.0974f, 155.563f, 157.4044f), new(81.0974f, 155.563f, 157.4044f), new(86.2052f, 104.6875f, 106.2993f),
            new(84.5679f, 134.9962f, 136.7301f), new(86.894f, 86.2295f, 87.8467f), new(80.2801f, 48.1059f, 49.6926f),
            new(81.1786f, 273.839f, 274.7065f),
        };
        Fungus_Pos = new Vector3[]
        {
            new(0.0035f, -0.0619f, 0.0974f), new(-0.0171f, -0.0617f, 0.0861f), new(-0.0524f, -0.0648f, 0.0667f),
            new(-0.0207f, -0.0595f, 0.044f), new(0.0047f, -0.0524f, 0.0084f), new(-0.0073f, -0.0532f, -0.0374f),
        };
        Fungus_Rot = new Vector3[]
        {
            new(71.2593f, 0f, 36.4051f), new(81.8202f, 327.6777f, 88.9987f), new(85.4489f, 302.4666f, 183.721f),
            new(79.8604f, 135.2299f, 255.9627f), new(81.9291f, 138.1076f, 308.8459f), new(85.9396f, 88.7654f, 106.2789f),
        };
        Fungus_Sca = new Vector3[]
        {
            new(0.03f, 0.03f, 0.03f), new(0.0264f, 0.0264f, 0.0264f), new(0.0232f, 0.0232f, 0.0232f),
            new(0.0419f, 0.0419f, 0.0419f), new(0.0583f, 0.0583f, 0.0583f), new(0.0641f, 0.0641f, 0.0641f),
        };
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        _DiseaseTransform = this;
    }

    /// <summary>Row <paramref name="Index"/> of the table named <paramref name="TransName"/>; zero (and a log line) for an unknown name.</summary>
    public Vector3 GetTrans(string TransName, int Index)
    {
        var result = Vector3.Zero;
        Vector3[]? table = TransName switch
        {
            "FootCallus_Pos" => FootCallus_Pos,
            "FootCallus_Rot" => FootCallus_Rot,
            "FootCallus_Sca" => FootCallus_Sca,
            "FootCorn_Pos" => FootCorn_Pos,
            "FootCorn_Rot" => FootCorn_Rot,
            "Fungus_Pos" => Fungus_Pos,
            "Fungus_Rot" => Fungus_Rot,
            "Fungus_Sca" => Fungus_Sca,
            _ => null,
        };
        if (table != null) result = table[Index];
        else Log.Info("无此数据：  TransName： " + TransName + "  Index: " + Index);
        return result;
    }
}
