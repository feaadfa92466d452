using System.Diagnostics;

namespace Dashfall.Tests.App;

/// <summary>The built game started as its own process, as a user starts it, on a machine with no display.</summary>
internal static class GameProcess
{
    /// <param name="env">Variables to set on top of a machine with no display; null removes one.</param>
    public static (int code, string stdout, string stderr) Run(IReadOnlyDictionary<string, string?>? env, TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(Dashfall.Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = "";
        psi.Environment["WAYLAND_DISPLAY"] = "";
        foreach (var (k, v) in env ?? new Dictionary<string, string?>()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout)) { p.Kill(entireProcessTree: true); throw new TimeoutException("dashfall did not exit"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
