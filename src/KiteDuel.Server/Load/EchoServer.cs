using KiteDuel.Server.Hosting;
namespace KiteDuel.Server.Load;

public static class EchoServer
{
    public static Task<int> RunAsync(ServerOptions options) => Task.FromResult(1);
}
