using System.Buffers;
using System.Numerics;
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;

namespace KiteDuel.Net.Protocol;

/// <summary>
/// Turns messages into frames and back. A frame is a MessagePack array [kind, body] where body is the message's own
/// array. Decoding is strict: a wrong shape, a trailing byte or a kind the reader does not accept is reported, never guessed.
/// </summary>
public static class FrameCodec
{
    /// <summary>
    /// Writer and reader are structs that hold their own position, so both delegates take them by
    /// ref. With a copy, the caller would not see how far the body had moved them, and the
    /// trailing-byte check in Decode depends on that.
    /// </summary>
    private delegate void BodyWriter(ref MessagePackWriter writer, INetMessage message);
    private delegate INetMessage BodyReader(ref MessagePackReader reader);

    /// <summary>
    /// FieldCount is the smallest body array Decode accepts for this kind.
    /// </summary>
    private sealed record Entry(BodyWriter Write, BodyReader Read, int FieldCount);

    /// <summary>Options with our value formatters and the untrusted-data guards (depth, hash flooding).</summary>
    public static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(CompositeResolver.Create(
            new IMessagePackFormatter[] { new NetValueFormatter(), new Vector3Formatter(), new QuaternionFormatter(), new RoomSettingsFormatter() },
            new IFormatterResolver[] { StandardResolver.Instance }))
        .WithSecurity(MessagePackSecurity.UntrustedData);

    /// <summary>
    /// Indexed by the kind's byte value; a null slot means no message type is registered for it.
    /// </summary>
    private static readonly Entry?[] Entries = BuildEntries();

    private static Entry?[] BuildEntries()
    {
        var table = new Entry?[256];
        void Add<T>(MessageKind kind) where T : INetMessage =>
            table[(int)kind] = new Entry(
                (ref MessagePackWriter w, INetMessage m) => MessagePackSerializer.Serialize(ref w, (T)m, Options),
                (ref MessagePackReader r) => MessagePackSerializer.Deserialize<T>(ref r, Options)!,
                RequiredFields(typeof(T)));

        Add<Hello>(MessageKind.Hello);
        Add<Ping>(MessageKind.Ping);
        Add<SetNickname>(MessageKind.SetNickname);
        Add<JoinLobby>(MessageKind.JoinLobby);
        Add<LeaveLobby>(MessageKind.LeaveLobby);
        Add<CreateRoom>(MessageKind.CreateRoom);
        Add<JoinRoom>(MessageKind.JoinRoom);
        Add<JoinRandomRoom>(MessageKind.JoinRandomRoom);
        Add<JoinOrCreateRandomRoom>(MessageKind.JoinOrCreateRandomRoom);
        Add<LeaveRoom>(MessageKind.LeaveRoom);
        Add<SetPlayerProperties>(MessageKind.SetPlayerProperties);
        Add<SetRoomProperties>(MessageKind.SetRoomProperties);
        Add<SetRoomState>(MessageKind.SetRoomState);
        Add<LoadScene>(MessageKind.LoadScene);
        Add<Instantiate>(MessageKind.Instantiate);
        Add<Destroy>(MessageKind.Destroy);
        Add<DestroyAll>(MessageKind.DestroyAll);
        Add<Rpc>(MessageKind.Rpc);
        Add<TransformUpdate>(MessageKind.Transform);
        Add<RequestViewIds>(MessageKind.RequestViewIds);

        Add<Welcome>(MessageKind.Welcome);
        Add<Pong>(MessageKind.Pong);
        Add<ErrorMessage>(MessageKind.Error);
        Add<LobbyJoined>(MessageKind.LobbyJoined);
        Add<LobbyLeft>(MessageKind.LobbyLeft);
        Add<RoomListUpdate>(MessageKind.RoomListUpdate);
        Add<RoomJoined>(MessageKind.RoomJoined);
        Add<CreateRoomFailed>(MessageKind.CreateRoomFailed);
        Add<JoinRoomFailed>(MessageKind.JoinRoomFailed);
        Add<RoomLeft>(MessageKind.RoomLeft);
        Add<PlayerEntered>(MessageKind.PlayerEntered);
        Add<PlayerLeft>(MessageKind.PlayerLeft);
        Add<MasterSwitched>(MessageKind.MasterSwitched);
        Add<PlayerPropertiesChanged>(MessageKind.PlayerPropertiesChanged);
        Add<RoomPropertiesChanged>(MessageKind.RoomPropertiesChanged);
        Add<RoomStateChanged>(MessageKind.RoomStateChanged);
        Add<SceneLoaded>(MessageKind.SceneLoaded);
        Add<ViewIdBlock>(MessageKind.ViewIdBlock);
        Add<NicknameChanged>(MessageKind.NicknameChanged);
        Add<RoomPlayers>(MessageKind.RoomPlayers);
        Add<RoomRedirect>(MessageKind.RoomRedirect);
        Add<Instantiated>(MessageKind.Instantiated);
        Add<Destroyed>(MessageKind.Destroyed);
        Add<DestroyedAll>(MessageKind.DestroyedAll);
        Add<RpcEvent>(MessageKind.RpcEvent);
        Add<TransformEvent>(MessageKind.TransformEvent);
        return table;
    }

    // Fields whose constructor parameter has a default may be left off the end of the body (a later addition).
    private static int RequiredFields(Type type) =>
        type.GetConstructors().MaxBy(c => c.GetParameters().Length)?.GetParameters().Count(p => !p.HasDefaultValue) ?? 0;

    /// <summary>
    /// Tests the range only, not whether the kind is registered: 35 and 99 both count as client
    /// kinds, 101 does not.
    /// </summary>
    public static bool IsClientKind(MessageKind kind) => (byte)kind < 100;

    // One scratch buffer per thread: a relayed event is encoded for every message, and the frame is the only copy kept.
    [ThreadStatic] private static ArrayBufferWriter<byte>? _scratch;

    /// <summary>The message's frame; <paramref name="allocate"/>, when given, supplies the array of its exact length.</summary>
    public static byte[] Encode(INetMessage message, Func<int, byte[]>? allocate = null)
    {
        var buffer = Scratch();
        Encode(message, buffer);
        return Finish(buffer, allocate);
    }

    /// <summary>
    /// Hands out the thread's single buffer, so finish one frame before calling this again on the
    /// same thread; a second call discards what was written.
    /// </summary>
    internal static ArrayBufferWriter<byte> Scratch()
    {
        var buffer = _scratch ??= new ArrayBufferWriter<byte>(256);
        // Rewinds without giving up the memory. This also drops a partial frame left behind when
        // an earlier encode threw.
        buffer.ResetWrittenCount();
        return buffer;
    }

    internal static byte[] Finish(ArrayBufferWriter<byte> buffer, Func<int, byte[]>? allocate = null)
    {
        byte[] frame;
        if (allocate is null) frame = buffer.WrittenSpan.ToArray();
        else
        {
            frame = allocate(buffer.WrittenCount);
            buffer.WrittenSpan.CopyTo(frame);
        }
        // A rare big frame (a snapshot) does not keep its buffer on the thread for good.
        if (buffer.Capacity > 16 * 1024) _scratch = null;
        return frame;
    }

    /// <summary>
    /// Appends one frame to the output and applies no size limit; Decode is where the limits are
    /// enforced.
    /// </summary>
    public static void Encode(INetMessage message, IBufferWriter<byte> output)
    {
        // The lookup comes before any writing, so an unregistered kind leaves the output
        // untouched.
        var entry = Entries[(int)message.Kind] ?? throw new ArgumentException("No codec for " + message.Kind);
        var writer = new MessagePackWriter(output);
        writer.WriteArrayHeader(2);
        // Kinds up to 127 take one byte and higher ones two: 10 is written as 0A, 144 as CC 90.
        // ReadByte accepts both forms.
        writer.Write((byte)message.Kind);
        entry.Write(ref writer, message);
        // The writer holds bytes back until it is flushed; without this the end of the frame would
        // be missing from the output.
        writer.Flush();
    }

    /// <summary>Reads only the kind byte, for routing; null when the frame does not start like a frame.</summary>
    public static MessageKind? PeekKind(ReadOnlyMemory<byte> frame)
    {
        try
        {
            var reader = new MessagePackReader(frame);
            if (reader.ReadArrayHeader() != 2) return null;
            // The value is not checked against the table, so callers can get a kind that has no
            // name.
            return (MessageKind)reader.ReadByte();
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>
    /// Decodes a frame. <paramref name="fromClient"/> selects which direction's kinds are accepted, so a client
    /// cannot send a server event and have it treated as one.
    /// </summary>
    public static DecodeResult Decode(ReadOnlyMemory<byte> frame, bool fromClient)
    {
        var limit = fromClient ? ProtocolConstants.MaxClientFrameBytes : ProtocolConstants.MaxFrameBytes;
        if (frame.Length > limit)
            return DecodeResult.Fail(ErrorCode.FrameTooLarge, $"Frame is larger than {limit} bytes.");
        MessageKind kind;
        var reader = new MessagePackReader(frame);
        try
        {
            if (reader.ReadArrayHeader() != 2)
                return DecodeResult.Fail(ErrorCode.MalformedFrame, "A frame is an array of kind and body.");
            kind = (MessageKind)reader.ReadByte();
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException)
        {
            return DecodeResult.Fail(ErrorCode.MalformedFrame, "Frame header is not valid MessagePack: " + e.Message);
        }

        var entry = Entries[(int)kind];
        if (entry is null || IsClientKind(kind) != fromClient)
            return DecodeResult.Fail(ErrorCode.UnknownMessageKind, "Unknown message kind " + (int)kind + ".");

        try
        {
            // Fields left out would quietly read as zero or false; extra fields after the known ones are skipped.
            var peek = reader.CreatePeekReader();
            if (peek.NextMessagePackType != MessagePackType.Array || peek.ReadArrayHeader() < entry.FieldCount)
                return DecodeResult.Fail(ErrorCode.MalformedFrame, $"{kind} needs an array of {entry.FieldCount} fields.");
            var message = entry.Read(ref reader);
            if (!reader.End)
                return DecodeResult.Fail(ErrorCode.MalformedFrame, "Trailing bytes after the message body.");
            if (message is null || !HasNoNulls(message))
                return DecodeResult.Fail(ErrorCode.MalformedFrame, "Message body has a missing field.");
            if (!HasFiniteTransforms(message))
                return DecodeResult.Fail(ErrorCode.MalformedFrame, "A position or rotation is not a finite number.");
            // The reader would quietly turn bad bytes into U+FFFD, so a value would not arrive with the bits it was sent with.
            if (!Utf8Strings.AllValid(frame))
                return DecodeResult.Fail(ErrorCode.MalformedFrame, "A string is not valid UTF-8.");
            return DecodeResult.Ok(message);
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException
                                      or InvalidOperationException or ArgumentException)
        {
            return DecodeResult.Fail(ErrorCode.MalformedFrame, "Message body of " + kind + " is malformed: " + e.Message);
        }
    }

    // A NaN or infinite position would put the object nowhere on every other client; it is no position at all.
    private static bool HasFiniteTransforms(INetMessage message) => message switch
    {
        TransformUpdate m => IsFinite(m.Position) && IsFinite(m.Rotation),
        Instantiate m => IsFinite(m.Position) && IsFinite(m.Rotation),
        TransformEvent m => IsFinite(m.Position) && IsFinite(m.Rotation),
        Instantiated m => IsFinite(m.Position) && IsFinite(m.Rotation),
        _ => true,
    };

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    /// <summary>
    /// Tests the four components only; the length of the quaternion plays no part.
    /// </summary>
    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    // MessagePack happily reads nil into a non-nullable reference; the rest of the code trusts the annotations, so refuse it here.
    private static bool HasNoNulls(INetMessage message) => message switch
    {
        Hello m => m.GameVersion is not null && m.Nickname is not null,
        SetNickname m => m.Nickname is not null,
        CreateRoom m => m.Name is not null && m.PlayerProperties is not null && m.Settings is not null
                        && m.Settings.Properties is not null && m.Settings.LobbyKeys is not null
                        && m.Settings.LobbyKeys.All(k => k is not null),
        JoinRoom m => m.Name is not null && m.PlayerProperties is not null,
        JoinRandomRoom m => m.PlayerProperties is not null,
        JoinOrCreateRandomRoom m => m.Name is not null && m.PlayerProperties is not null && m.Settings is not null
                                    && m.Settings.Properties is not null && m.Settings.LobbyKeys is not null
                                    && m.Settings.LobbyKeys.All(k => k is not null),
        SetPlayerProperties m => m.Properties is not null,
        SetRoomProperties m => m.Properties is not null,
        LoadScene m => m.Scene is not null,
        Instantiate m => m.Template is not null,
        Rpc m => m.Method is not null && m.Arguments is not null,
        ErrorMessage m => m.Text is not null,
        RoomListUpdate m => m.Rooms is not null && m.Rooms.All(r => r is not null && r.Name is not null && r.LobbyProperties is not null),
        RoomJoined m => m.Name is not null && m.Settings is not null && m.Players is not null
                        && m.Players.All(p => p is not null && p.Nickname is not null && p.Properties is not null),
        RoomRedirect m => m.Name is not null && m.Address is not null,
        RoomPlayers m => m.Players is not null && m.Players.All(p => p is not null && p.Nickname is not null && p.Properties is not null),
        PlayerEntered m => m.Player is not null && m.Player.Nickname is not null && m.Player.Properties is not null,
        PlayerPropertiesChanged m => m.Changed is not null,
        RoomPropertiesChanged m => m.Changed is not null,
        RpcEvent m => m.Method is not null && m.Arguments is not null,
        Destroyed m => m.ViewIds is not null,
        _ => true,
    };
}

/// <summary>
/// Holds either a message with ErrorCode.None or a null message with a code and text. Check Success
/// before using Message.
/// </summary>
public readonly record struct DecodeResult(INetMessage? Message, ErrorCode Error, string ErrorText)
{
    public static DecodeResult Ok(INetMessage message) => new(message, ErrorCode.None, "");
    public static DecodeResult Fail(ErrorCode code, string text) => new(null, code, text);
    /// <summary>
    /// Derived from Message alone, so a default value counts as a failure although its Error is
    /// None.
    /// </summary>
    public bool Success => Message is not null;
}
