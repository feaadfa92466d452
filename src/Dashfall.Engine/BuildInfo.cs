using System.Reflection;

namespace Dashfall.Engine;

/// <summary>The game's version, as the build stamped it (<c>Version</c> in Directory.Build.props).</summary>
public static class BuildInfo
{
    /// <summary>The version, such as <c>1.0.0</c>.</summary>
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(BuildInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The name and version, as <c>--version</c> prints it and the window's title shows it.</summary>
    public static string NameAndVersion => "Dashfall " + Version;
}
