using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Json;
using System.Net.WebSockets;
using KiteDuel.Net.Protocol;
using KiteDuel.Net.Social;
using KiteDuel.Server.Social.Load;

namespace KiteDuel.Server.Load;

/// <summary>
/// The floods of the load tool's attack mode, one per budget of the service, each a loop that ends with the token.
/// Each comes from loopback addresses of its own (127.0.N.x), as strangers on other machines would; each counts what
/// the server answered, so the run can print that every budget held.
/// </summary>
internal sealed class AttackFloods(Uri server, string[] tokens)
{
    /// <summary>Answers counted by flood and kind ("connections 429", "pictures 503", ...).</summary>
    public ConcurrentDictionary<string, long> Tally { get; } = new();

    private void Count(string what) => Tally.AddOrUpdate(what, 1, (_, n) => n + 1);

    private Uri Http => new($"http://127.0.0.1:{server.Port}");
    private Uri Presence => new($"ws://127.0.0.1:{server.Port}{PresenceFrame.Path}");

    public static readonly string[] Names = ["connections", "pictures", "presence", "creations", "replay"];

    /// <summary>Starts the floods named (all of <see cref="Names"/> by default).</summary>
    public Task[] Start(IReadOnlySet<string> which, CancellationToken stop)
    {
        var floods = new Dictionary<string, Func<CancellationToken, Task>>
        {
            ["connections"] = ConnectionsAsync, ["pictures"] = PicturesAsync, ["presence"] = PresenceAsync,
            ["creations"] = CreationsAsync, ["replay"] = ReplayLogsAsync,
        };
        return floods.Where(f => which.Contains(f.Key)).Select(f => f.Value(stop)).ToArray();
    }

    private static async Task Quietly(Func<Task> work)
    {
        try
        {
            await work();
        }
        catch (Exception e) when (e is WebSocketException or HttpRequestException or IOException or OperationCanceledException
                                       or InvalidOperationException or TimeoutException)
        {
        }
    }

    /// <summary>1: from 16 addresses, 500 WebSockets each that never say hello, reopened as the server closes them.</summary>
    private async Task ConnectionsAsync(CancellationToken stop)
    {
        await Task.WhenAll(Enumerable.Range(1, 16).Select(a => Task.Run(async () =>
        {
            var from = LoopbackFrom.Invoker(LoopbackFrom.Address(1, a));
            var held = new List<ClientWebSocket>();
            while (!stop.IsCancellationRequested)
            {
                held.RemoveAll(s => s.State != WebSocketState.Open);
                while (held.Count < 500 && !stop.IsCancellationRequested)
                {
                    var socket = new ClientWebSocket();
                    socket.Options.CollectHttpResponseDetails = true;
                    using var patience = CancellationTokenSource.CreateLinkedTokenSource(stop);
                    patience.CancelAfter(TimeSpan.FromSeconds(5));
                    try
                    {
                        await socket.ConnectAsync(server, from, patience.Token);
                        held.Add(socket);
                        Count("connections held");
                    }
                    catch (Exception e) when (e is WebSocketException or OperationCanceledException or HttpRequestException)
                    {
                        Count("connections " + (socket.HttpStatusCode == 0 ? "unanswered" : ((int)socket.HttpStatusCode).ToString()));
                        socket.Dispose();
                        break;
                    }
                }
                await Quietly(() => Task.Delay(500, stop));
            }
            foreach (var socket in held) socket.Abort();
        })));
    }

    /// <summary>2: unauthenticated creations under a taken name carrying the largest legal picture, and picture changes that need decoding.</summary>
    private async Task PicturesAsync(CancellationToken stop)
    {
        var png = LargePicture.Png();
        var create = new SocialWire.AccountRequest("load1", "not-the-password", Convert.ToBase64String(png));
        await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Task.Run(async () =>
        {
            using var http = new HttpClient(LoopbackFrom.Handler(LoopbackFrom.Address(2, i + 1))) { BaseAddress = Http };
            while (!stop.IsCancellationRequested)
                await Quietly(async () =>
                {
                    HttpResponseMessage answer;
                    if (i % 2 == 0) answer = await http.PostAsJsonAsync(SocialWire.Accounts, create, stop);
                    else
                    {
                        using var put = new HttpRequestMessage(HttpMethod.Put, SocialWire.MyPicture) { Content = new ByteArrayContent(png) };
                        put.Headers.Authorization = new("Bearer", tokens[100 + i]);
                        answer = await http.SendAsync(put, stop);
                    }
                    Count($"pictures {(i % 2 == 0 ? "create" : "change")} {(int)answer.StatusCode}");
                    answer.Dispose();
                });
        })));
    }

    /// <summary>3: a presence client that never reads, while its 20 friends send it messages at the full rate; it comes back when dropped.</summary>
    private async Task PresenceAsync(CancellationToken stop)
    {
        async Task<ClientWebSocket> HelloAsync(int user, int receiveBuffer)
        {
            var socket = new ClientWebSocket();
            await socket.ConnectAsync(Presence, LoopbackFrom.Invoker(LoopbackFrom.Address(3, 1 + user % 200), receiveBuffer), stop);
            await socket.SendAsync(new PresenceFrame { Type = PresenceFrame.Hello, User = PresenceLoadSeed.IdOf(user), Token = tokens[user] }.Encode(),
                WebSocketMessageType.Text, true, stop);
            return socket;
        }
        var text = new string('m', AccountRules.MaxMessageLength);
        var senders = Enumerable.Range(1, 20).Select(friend => Task.Run(() => Quietly(async () =>
        {
            using var socket = await HelloAsync(friend <= 10 ? friend : AttackLoadTest.SeededUsers - (friend - 10), 0);
            var draining = Task.Run(() => Quietly(async () =>
            {
                var buffer = new byte[PresenceFrame.MaxBytes];
                while ((await socket.ReceiveAsync(buffer, stop)).MessageType != WebSocketMessageType.Close) Count("presence frames to senders");
            }));
            var message = new PresenceFrame { Type = PresenceFrame.Message, To = PresenceLoadSeed.IdOf(0), Text = text }.Encode();
            while (!stop.IsCancellationRequested)
            {
                await socket.SendAsync(message, WebSocketMessageType.Text, true, stop);
                await Task.Delay(50, stop);
            }
            await draining;
        }))).ToArray();
        while (!stop.IsCancellationRequested)
            await Quietly(async () =>
            {
                using var stalled = await HelloAsync(0, 4096);
                Count("presence stalled connections");
                var ping = new PresenceFrame { Type = PresenceFrame.Ping }.Encode();
                while (!stop.IsCancellationRequested && stalled.State == WebSocketState.Open)
                {
                    using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
                    timeout.CancelAfter(TimeSpan.FromSeconds(2));
                    await stalled.SendAsync(ping, WebSocketMessageType.Text, true, timeout.Token);
                    await Task.Delay(1000, stop);
                }
            });
        await Task.WhenAll(senders);
    }

    /// <summary>4: fresh accounts as fast as they are answered, invitations listed page by page, and log-ins minting tokens.</summary>
    private async Task CreationsAsync(CancellationToken stop)
    {
        using var http = new HttpClient(LoopbackFrom.Handler(LoopbackFrom.Address(4, 1))) { BaseAddress = Http };
        var creating = Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
                await Quietly(async () =>
                {
                    using var answer = await http.PostAsJsonAsync(SocialWire.Accounts,
                        new SocialWire.AccountRequest("flood" + Guid.NewGuid().ToString("N")[..12], "kites-fly-high", null), stop);
                    Count("creations " + (int)answer.StatusCode);
                });
        }));
        var listing = Task.Run(async () =>
        {
            using var mine = new HttpClient(LoopbackFrom.Handler(LoopbackFrom.Address(4, 2))) { BaseAddress = Http };
            mine.DefaultRequestHeaders.Authorization = new("Bearer", tokens[0]);
            while (!stop.IsCancellationRequested)
                await Quietly(async () =>
                {
                    using var answer = await mine.GetAsync(SocialWire.Invitations, stop);
                    Count("invitation pages " + (int)answer.StatusCode);
                });
        });
        var logins = Task.Run(async () =>
        {
            // A wrong password: the log-in path without minting (seeded accounts have no known password).
            using var other = new HttpClient(LoopbackFrom.Handler(LoopbackFrom.Address(4, 3))) { BaseAddress = Http };
            while (!stop.IsCancellationRequested)
                await Quietly(async () =>
                {
                    using var answer = await other.PostAsJsonAsync(SocialWire.LogIn, new SocialWire.AccountRequest("load2", "wrong-password", null), stop);
                    Count("log-ins " + (int)answer.StatusCode);
                });
        });
        await Task.WhenAll([.. creating, listing, logins]);
    }

    /// <summary>5: 400 rooms each filling its replay log with buffered calls (20 of 60 KB), closed and made again every ten seconds.</summary>
    private async Task ReplayLogsAsync(CancellationToken stop)
    {
        var filler = FrameCodec.Encode(new Rpc(1, "Fill", RpcTarget.AllBuffered, [new string('r', 60_000)]));
        await Task.WhenAll(Enumerable.Range(0, 400).Select(i => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
                await Quietly(async () =>
                {
                    await using var member = await LoadClient.ConnectAsync(server, "attack", stop, LoopbackFrom.Address(5, 1 + i % 8));
                    var created = await member.RequestAsync(new CreateRoom("replay-" + i, new RoomSettings(2, true, false, true, new(), []), new()),
                        MessageKind.RoomJoined);
                    if (created is not RoomJoined) return;
                    Count("replay rooms made");
                    for (var call = 0; call < 20 && !stop.IsCancellationRequested; call++) await member.SendAsync(filler);
                    await Task.Delay(TimeSpan.FromSeconds(10), stop);
                });
        })));
    }
}
