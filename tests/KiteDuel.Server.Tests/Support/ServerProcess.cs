namespace KiteDuel.Server.Tests.Support;

/// <summary>How a test starts kiteduel-server as a process of its own.</summary>
public static class ServerProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "kiteduel-server.dll");

    /// <summary>The test host usually runs under the dotnet host itself; use the same one.</summary>
    /// <summary>A fresh data folder, so a test's server never writes into the user's own.</summary>
    public static string ScratchData() => Directory.CreateTempSubdirectory("kiteduel-server-test-").FullName;

    public static string Dotnet => Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
}
