using SoleSalon.Engine;
using Vexa.Extend;

namespace Vexa;

/// <summary>The tool service: ending the application (platform implementation, tag "Tool").</summary>
[SceneSingletonPath("Services/ToolManager")]
public sealed class ToolManager : SceneSingleton<ToolManager, IToolService>
{
    /// <summary>Ends the application.</summary>
    public void ApplicationExit()
    {
        // quitting must work even on a platform without its own part
        if (mInterface != null) mInterface.ApplicationExit();
        else Application.Quit();
    }
}
