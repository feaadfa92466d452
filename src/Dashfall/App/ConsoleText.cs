namespace Dashfall.App;

/// <summary>
/// What the program prints. A standard output that is full, closed or gone is reported (once, on standard
/// error) instead of crashing the program; a broken standard error is given up on quietly.
/// </summary>
public static class ConsoleText
{
    private static bool _outputFailed;

    /// <summary>Prints <paramref name="text"/> and a line end; false when it could not be written.</summary>
    public static bool Out(string text)
    {
        if (_outputFailed) return false;
        try
        {
            Console.Out.WriteLine(text);
            Console.Out.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            return OutputFailed(e.InnerException?.Message ?? e.Message);
        }
    }

    /// <summary>One "dashfall: …" line on standard error.</summary>
    public static void Error(string message)
    {
        try { Console.Error.WriteLine($"dashfall: {message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    private static bool OutputFailed(string why)
    {
        _outputFailed = true;
        Error($"standard output cannot be written ({why}); what was to be printed there is lost");
        return false;
    }
}
