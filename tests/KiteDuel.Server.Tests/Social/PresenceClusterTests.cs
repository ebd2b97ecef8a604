/*
 * Runs two servers inside the test process, joined into one cluster through Redis and sharing one
 * data folder, and checks that presence crosses between them. Two friends each use a different
 * server for both their account and their presence connection. Callbacks write lines into one
 * shared list, and the waits pump both clients until the expected line is there, so later steps
 * build on effects already seen.
 */
using KiteDuel.Net.Social;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Tests.Support;
using Microsoft.Data.Sqlite;

namespace KiteDuel.Server.Tests.Social;

/// <summary>Presence across two processes of one cluster: a user's grain may live on the other process from its connection.</summary>
public sealed class PresenceClusterTests
{
    [Fact]
    public async Task Friends_on_different_gateways_see_status_and_exchange_messages()
    {
        var (redisProcess, redisPort) = await ClusterTests.StartRedisAsync();
        await using var redis = redisProcess;
        var folder = Directory.CreateTempSubdirectory("kiteduel-social-cluster-").FullName;
        try
        {
            var options = ServerFixture.TestOptions with
            {
                Clustering = ClusteringMode.Redis,
                RedisAddress = $"127.0.0.1:{redisPort}",
                DataDirectory = folder,
            };
            // Both servers belong to the try block, so they are disposed before the finally
            // deletes their folder, and Redis, declared outside, stops last.
            await using var one = await KiteDuelServer.StartAsync(options);
            await using var two = await KiteDuelServer.StartAsync(options);
            await Wait.UntilAsync(() => one.ActiveSilos == 2 && two.ActiveSilos == 2, "both processes to see each other");
            using var asha = await SocialKit.NewAccountAsync(one.Address, "Asha");
            using var bilal = await SocialKit.NewAccountAsync(two.Address, "Bilal");
            await SocialKit.MakeFriendsAsync(asha.Client, bilal.Session, bilal.Client);

            using var ashaOnline = new PresenceClient(one.Address);
            using var bilalOnline = new PresenceClient(two.Address);
            // Only Asha's client writes status lines and only Bilal's writes message lines, so a
            // line's first word also tells who received it.
            var seen = new List<string>();
            ashaOnline.StatusUpdated += (id, s) => seen.Add($"status {id} {s}");
            bilalOnline.PrivateMessage += (from, to, text) => seen.Add($"message {from}>{to} {text}");
            void Pump()
            {
                ashaOnline.Service();
                bilalOnline.Service();
            }
            ashaOnline.Connect(asha.Session.UserId, asha.Session.AccessToken);
            bilalOnline.Connect(bilal.Session.UserId, bilal.Session.AccessToken);
            await Wait.UntilAsync(() => ashaOnline.IsConnected && bilalOnline.IsConnected, "both connected", Pump);
            ashaOnline.AddFriends([bilal.Session.UserId]);
            bilalOnline.SetStatus(2);
            await Wait.UntilAsync(() => seen.Contains($"status {bilal.Session.UserId} 2"), "Bilal online, seen through the other process", Pump);
            ashaOnline.SendPrivateMessage(bilal.Session.UserId, "INVITE_TO_PLAY_PRIVATE;Asha;1234");
            await Wait.UntilAsync(() => seen.Contains($"message {asha.Session.UserId}>{bilal.Session.UserId} INVITE_TO_PLAY_PRIVATE;Asha;1234"),
                "the message across processes", Pump);
            bilalOnline.Disconnect();
            await Wait.UntilAsync(() => seen.Contains($"status {bilal.Session.UserId} 0"), "Bilal offline", Pump);
        }
        finally
        {
            // Pooled SQLite connections keep their files open after use, which would block the
            // deletion on systems that refuse to remove open files.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
