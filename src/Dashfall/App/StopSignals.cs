using System.Runtime.InteropServices;

namespace Dashfall.App;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the run to stop: the frame loop ends at its next frame and the run
/// finishes its files, report and save before it exits with 128 + the signal's number. A run that cannot get
/// there (stuck opening a file, say) still ends: a second signal ends the program at once, and so does the
/// first one after <see cref="GraceSeconds"/>.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private static readonly (PosixSignal Signal, int Number, string Name)[] Handled =
        [(PosixSignal.SIGTERM, 15, "SIGTERM"), (PosixSignal.SIGINT, 2, "SIGINT"), (PosixSignal.SIGHUP, 1, "SIGHUP")];

    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _number;
    private volatile string? _name;
    private volatile bool _disposed;

    /// <summary>How long an orderly stop may take before the program ends without it.</summary>
    public const int GraceSeconds = 15;

    private StopSignals() { }

    /// <summary>True once a stop was asked for; read every frame.</summary>
    public bool Requested => _number != 0;
    /// <summary>128 + the signal's number once one arrived; null before.</summary>
    public int? ExitStatus => _number != 0 ? 128 + _number : null;
    public string? SignalName => _name;

    public static StopSignals Listen()
    {
        var stop = new StopSignals();
        foreach (var (signal, number, name) in Handled)
        {
            try
            {
                stop._registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (stop._number != 0) return; // the second one: the default action ends the program
                    stop._name = name;
                    stop._number = number;
                    context.Cancel = true;
                    stop.EndIfStuck();
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return stop;
    }

    private void EndIfStuck() => _ = Task.Delay(TimeSpan.FromSeconds(GraceSeconds)).ContinueWith(_ =>
    {
        if (_disposed) return;
        ConsoleText.Error($"{_name} came {GraceSeconds} s ago and the run has not stopped; ending it now");
        Environment.Exit(128 + _number);
    }, TaskScheduler.Default);

    public void Dispose()
    {
        _disposed = true;
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
