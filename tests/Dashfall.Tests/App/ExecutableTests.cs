using System.Diagnostics;
using System.Text.Json;

namespace Dashfall.Tests.App;

/// <summary>The executable as a user runs it: exit statuses and what it prints.</summary>
public class ExecutableTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dashfall-exe-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(Dashfall.Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // As on a machine with no display at all.
        psi.Environment["DISPLAY"] = "";
        psi.Environment["WAYLAND_DISPLAY"] = "";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException("dashfall did not exit"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Without_a_display_the_window_refuses_clearly_and_touches_no_data()
    {
        var (code, _, stderr) = Run("--data-dir", _dir);
        Assert.Equal(2, code);
        Assert.Contains("--headless", stderr);
        Assert.False(Directory.Exists(_dir));
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--nonsense")]
    public void A_bad_option_exits_with_status_two(params string[] args)
    {
        var (code, _, stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.StartsWith("dashfall:", stderr);
    }

    [Fact]
    public void A_headless_run_reports_the_level_it_played()
    {
        var (code, stdout, _) = Run("--headless", "--frames", "10", "--report", "--data-dir", _dir);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]);
        Assert.Equal(1, doc.RootElement.GetProperty("level").GetInt32());
        Assert.Equal(10, doc.RootElement.GetProperty("frames").GetInt32());
        // The level start was reported to the local analytics log in the data folder.
        Assert.Contains("\"game_started\"", File.ReadAllText(Path.Combine(_dir, "analytics.jsonl")));
    }
}
