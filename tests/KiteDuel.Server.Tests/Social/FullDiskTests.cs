using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using KiteDuel.Net.Social;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace KiteDuel.Server.Tests.Social;

/// <summary>
/// The server's data folder on a disk that fills up: accounts are made whole or not at all, the players are told
/// why, the log says it once, and the service works again when space returns. The disk is a small tmpfs, so this
/// needs root (a machine without mounts reports that and checks nothing).
/// </summary>
public sealed class FullDiskTests(ITestOutputHelper output)
{
    private static bool Run(string file, params string[] arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(file, arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Fact]
    public async Task A_full_disk_refuses_creations_whole_with_503_logs_once_and_recovers()
    {
        var disk = Directory.CreateTempSubdirectory("kiteduel-full-").FullName;
        if (!OperatingSystem.IsLinux() || !Run("mount", "-t", "tmpfs", "-o", "size=3m", "tmpfs", disk))
        {
            output.WriteLine("No tmpfs mount here (needs root on Linux): the full disk is not tested.");
            Directory.Delete(disk);
            return;
        }
        var data = Path.Combine(disk, "data");
        var filler = Path.Combine(disk, "filler");
        try
        {
            var port = FreePort.Find();
            await using (var server = ChildProcess.Start(ServerProcess.Dotnet, ServerProcess.Dll, "--port", port.ToString(), "--bind", "127.0.0.1", "--data-dir", data,
                       "--account-creation-burst-per-address", "1000"))
            {
                await server.WaitForLineAsync("listening on", "kiteduel-server");
                using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
                async Task<HttpResponseMessage> CreateAsync(string name) =>
                    await http.PostAsJsonAsync(SocialWire.Accounts, new SocialWire.AccountRequest(name, SocialKit.Password));
                Assert.Equal(HttpStatusCode.Created, (await CreateAsync("Before")).StatusCode);

                // Fill what is left of the disk.
                await using (var fill = new FileStream(filler, FileMode.Create))
                {
                    try
                    {
                        var block = new byte[64 * 1024];
                        while (true) fill.Write(block);
                    }
                    catch (IOException)
                    {
                    }
                }
                var refused = new List<string>();
                for (var i = 0; i < 40; i++)
                {
                    var name = "Full" + i;
                    using var answer = await CreateAsync(name);
                    var body = await answer.Content.ReadAsStringAsync();
                    if (answer.StatusCode == HttpStatusCode.Created) continue;
                    Assert.True(answer.StatusCode == HttpStatusCode.ServiceUnavailable, $"{name}: {(int)answer.StatusCode} '{body}'");
                    Assert.Contains("\"error\":", body);
                    refused.Add(name);
                }
                Assert.NotEmpty(refused);

                // Space returns: the refused names were never taken, and creation works again.
                File.Delete(filler);
                foreach (var name in refused.Take(3)) Assert.Equal(HttpStatusCode.Created, (await CreateAsync(name)).StatusCode);
                await server.WaitForLineAsync("stores again", "kiteduel-server");

                var lines = server.Output.Split('\n');
                Assert.Single(lines, l => l.Contains("[4001]", StringComparison.Ordinal));
                Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
                server.Terminate();
                await server.WaitForExitAsync(KiteDuelServer.ShutdownTimeout);
            }

            // Every account that exists has the token its creator was given: none is half made.
            await using var db = new SqliteConnection($"Data Source={Path.Combine(data, "social.db")};Pooling=False");
            await db.OpenAsync();
            await using var orphans = db.CreateCommand();
            orphans.CommandText = "SELECT count(*) FROM users u WHERE NOT EXISTS (SELECT 1 FROM tokens t WHERE t.user_id = u.id)";
            Assert.Equal(0L, (long)(await orphans.ExecuteScalarAsync())!);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Run("umount", "-l", disk);
            Directory.Delete(disk, recursive: true);
        }
    }
}
