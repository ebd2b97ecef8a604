namespace KiteDuel.Server.Tests.Support;

/// <summary>How a test starts kiteduel-server as a process of its own.</summary>
public static class ServerProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "kiteduel-server.dll");

    /// <summary>The test host usually runs under the dotnet host itself; use the same one.</summary>
    public static string Dotnet => Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
}
