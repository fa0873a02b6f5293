using SoleSalon.Engine;

namespace Vexa;

/// <summary>Desktop tool service: exiting asks the host to quit after this frame (the quit rules run).</summary>
public sealed class ToolDesktop : IToolService
{
    /// <inheritdoc />
    public void ApplicationExit()
    {
        Log.Info("application exit requested");
        Application.Quit();
    }
}
