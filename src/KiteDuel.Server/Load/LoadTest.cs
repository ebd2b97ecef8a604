namespace KiteDuel.Server.Load;

public static class LoadTest
{
    public static Task<int> RunAsync(string[] args) => Task.FromResult(1);
}
