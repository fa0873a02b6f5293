using SoleSalon.Engine;

namespace SoleSalon.Game;

// what the held tool does when its trigger collider touches a part of the foot
public partial class ToolCtrl
{
    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        // only the parts the tools work on count; the foot's skin, the chair and the other tools do not
        if (other.Node.CompareTag(DiseaseTag)) OnDiseaseContact(other);
    }

    /// <summary>The tool touched a part tagged "Disease" (the clippers cut, the catching tools catch, the soap foams…).</summary>
    partial void OnDiseaseContact(Collider other);
}
