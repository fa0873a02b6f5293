using SoleSalon.Engine;
using SoleSalon.Engine.Raylib;

namespace Engine.Raylib.Tests;

public sealed class BrowserLauncherTests
{
    // an opener that is missing throws at once (the caller reports it); one that starts and ends with an error
    // code (no browser found) reports the address a moment later; one that ends well reports nothing
    [Theory]
    [InlineData("exit 3", true)]
    [InlineData("exit 0", false)]
    public void An_opener_that_ends_with_an_error_reports_the_address_as_not_opened(string script, bool fails)
    {
        // the desktop's own opener is a program on Linux and macOS; Windows hands the address to its shell
        if (OperatingSystem.IsWindows()) return;
        using var host = new HeadlessHost();
        var dir = Directory.CreateTempSubdirectory("solesalon-opener-").FullName;
        try
        {
            var opener = Path.Combine(dir, "opener");
            File.WriteAllText(opener, "#!/bin/sh\n" + script + "\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            const string url = "https://solesalon.example/privacy";
            BrowserLauncher.Open(url, opener);

            // a failure may take a while to come; the opener that ends well is given a second to prove wrong
            string? failed = null;
            var until = DateTime.UtcNow.AddSeconds(fails ? 10 : 1);
            while (failed == null && DateTime.UtcNow < until)
            {
                failed = Application.TakeFailedUrl();
                Thread.Sleep(20);
            }
            Assert.Equal(fails ? url : null, failed);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_missing_opener_throws()
    {
        using var host = new HeadlessHost();
        Assert.ThrowsAny<System.ComponentModel.Win32Exception>(() => BrowserLauncher.Open("https://solesalon.example/privacy", "/nonexistent/opener"));
    }
}
