/*
 * Follows account pictures from upload to the images the service hands out, and checks what it
 * refuses on the way. PictureTests goes through the shared server: it uploads with SocialClient,
 * fetches the stored copy and compares decoded pixels. PictureCodecTests calls the codec directly,
 * which makes many PNG formats and hundreds of damaged copies cheap to try. Valid test pictures
 * come from PNG builders, while HandMade and Zlib produce files whose header and pixel data
 * disagree.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using BigGustave;
using KiteDuel.Net.Social;
using KiteDuel.Server.Tests.Support;

namespace KiteDuel.Server.Tests.Social;

/// <summary>
/// The server is shared with other tests, so each test here works on accounts of its own and can
/// replace a picture without disturbing them.
/// </summary>
[Collection(ServerCollection.Name)]
public sealed class PictureTests(ServerFixture fixture)
{
    private static Png Open(byte[] bytes) => Png.Open(new MemoryStream(bytes));

    /// <summary>A picture of the given size: left half red, right half blue, no alpha.</summary>
    private static byte[] TwoColours(int width, int height)
    {
        var builder = PngBuilder.Create(width, height, hasAlphaChannel: false);
        // The halves meet at width / 2, rounded down: a width of 10 gives red in columns 0 to 4
        // and blue in 5 to 9.
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            builder.SetPixel(x < width / 2 ? new Pixel(255, 0, 0) : new Pixel(0, 0, 255), x, y);
        return builder.Save();
    }

    /// <summary>A PNG by hand: a header saying width x height, then the given zlib data as its pixels.</summary>
    private static byte[] HandMade(uint width, uint height, byte[] pixels)
    {
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // A PNG chunk is a big-endian length, a four-letter type, the data and a four-byte
        // checksum. The length counts the data alone.
        void Chunk(string type, byte[] data)
        {
            Span<byte> length = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
            file.Write(length);
            file.Write(Encoding.ASCII.GetBytes(type));
            file.Write(data);
            file.Write(new byte[4]); // the checksum is not what is tested here
        }
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), height);
        // Eight bits a channel and colour type 6, RGBA, so a pixel takes four bytes. The three
        // header bytes after these stay zero: standard compression, standard filtering, no
        // interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk("IHDR", header);
        Chunk("IDAT", pixels);
        Chunk("IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Zeros compress extremely well, so 50,000,000 of them become an upload of some tens of
    /// kilobytes. That makes a small file that unpacks far beyond what its header allows.
    /// </summary>
    private static byte[] Zlib(int zeros)
    {
        using var output = new MemoryStream();
        // The compressor has to be disposed before the bytes are taken, since that writes the last
        // block and the checksum; leaveOpen keeps the output readable afterwards.
        using (var z = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(new byte[zeros]);
        return output.ToArray();
    }

    [Fact]
    public async Task A_new_account_gets_a_drawn_disc_and_the_graph_serves_it_at_both_sizes()
    {
        using var sessionAccount = await SocialKit.NewAccountAsync(fixture.Address);
        var (client, session) = sessionAccount;
        var answer = JsonDocument.Parse((await client.GraphTextAsync(GraphPaths.MyPicture)).Value!);
        var url = answer.RootElement.GetProperty("picture").GetProperty("data").GetProperty("url").GetString()!;
        // The address must be absolute, because the client that fetches it below has no base
        // address.
        Assert.StartsWith(client.BaseAddress.ToString(), url);
        // Pictures are not secret: the address works without a token.
        using var anonymous = new HttpClient();
        var big = Open(await anonymous.GetByteArrayAsync(url));
        Assert.Equal((200, 200), (big.Width, big.Height));
        Assert.Equal(0, big.GetPixel(0, 0).A); // outside the disc
        Assert.Equal(255, big.GetPixel(100, 100).A);
        // This point is 96 pixels above the centre of a 200-pixel picture, so the disc must reach
        // almost to the border. The corner tested above is about 141 away.
        Assert.Equal(255, big.GetPixel(100, 4).A); // the disc's edge, inside

        var small = await client.GraphImageAsync(GraphPaths.SmallPicture(session.UserId));
        Assert.Equal((92, 92), (Open(small.Value!).Width, Open(small.Value!).Height));
    }

    [Fact]
    public async Task An_upload_is_cut_to_its_middle_square_and_stored_as_the_servers_own_copy()
    {
        using var sessionAccount = await SocialKit.NewAccountAsync(fixture.Address);
        var (client, session) = sessionAccount;
        // The middle square covers columns 150 to 249 and the colours meet at 200, halfway across
        // it. Scaled to 92 pixels the border falls at 46, so the points read at 10 and 80 are well
        // clear of any blending there.
        var upload = TwoColours(400, 100);
        Assert.True((await client.SetPictureAsync(upload)).Ok);
        var stored = (await client.GraphImageAsync(GraphPaths.SmallPicture(session.UserId))).Value!;
        Assert.NotEqual(upload, stored);
        var png = Open(stored);
        Assert.Equal((92, 92), (png.Width, png.Height));
        // The middle 100x100 of a red|blue picture: red on the left, blue on the right, opaque.
        Assert.Equal(new Pixel(255, 0, 0, 255, false), png.GetPixel(10, 46));
        Assert.Equal(new Pixel(0, 0, 255, 255, false), png.GetPixel(80, 46));

        using var fresh = new SocialClient(fixture.Address);
        // A picture sent along with the new account has to be stored as well. This one is smaller
        // than the size served, so 10x10 is enlarged and the last pixel, (91, 91), must still be
        // blue.
        var created = await fresh.CreateAccountAsync(SocialKit.UniqueName("Pic"), SocialKit.Password, TwoColours(10, 10));
        Assert.True(created.Ok, created.Message);
        Assert.Equal(new Pixel(0, 0, 255, 255, false),
            Open((await fresh.GraphImageAsync(GraphPaths.SmallPicture(created.Value!.UserId))).Value!).GetPixel(91, 91));
    }

    [Fact]
    public async Task Pictures_that_are_not_PNG_damaged_too_big_or_unpack_too_far_are_refused_and_the_old_one_stays()
    {
        using var sessionAccount = await SocialKit.NewAccountAsync(fixture.Address);
        var (client, session) = sessionAccount;
        var before = (await client.GraphImageAsync(GraphPaths.SmallPicture(session.UserId))).Value!;
        // Cutting this file in half keeps its signature, so it passes as a PNG and fails later as
        // damaged. The 4096x16 case has few pixels but one side over 2048. Its data is also far
        // too short, so the answer TooLarge shows that the size is checked before the pixels.
        var good = TwoColours(8, 8);
        (byte[] upload, SocialStatus status, string message)[] cases =
        [
            ("GIF89a not a png"u8.ToArray(), SocialStatus.Invalid, "not a PNG"),
            (good[..(good.Length / 2)], SocialStatus.Invalid, "damaged"),
            (HandMade(4096, 16, Zlib(100)), SocialStatus.TooLarge, "at most 2048x2048"),
            // 64x64 RGBA unpacks to about 16 KB; these pixels unpack to 50 MB.
            (HandMade(64, 64, Zlib(50_000_000)), SocialStatus.Invalid, "more data than its size allows"),
        ];
        foreach (var (upload, status, message) in cases)
        {
            var refused = await client.SetPictureAsync(upload);
            Assert.Equal((status, true), (refused.Status, refused.Message.Contains(message)));
        }
        // Compared byte for byte after all the refusals, so a rejected upload that replaced or
        // cleared the picture would show.
        Assert.Equal(before, (await client.GraphImageAsync(GraphPaths.SmallPicture(session.UserId))).Value);
    }
}

/// <summary>
/// Needs no server: PictureCodec.Reencode takes the bytes and reports its result as a status with a
/// value or a message, which these tests read directly.
/// </summary>
public sealed class PictureCodecTests
{
    [Theory]
    [InlineData(0, 8, false)]  // greyscale
    [InlineData(0, 16, false)] // 16-bit greyscale
    [InlineData(4, 8, false)]  // greyscale with alpha
    [InlineData(3, 8, false)]  // palette
    [InlineData(3, 1, false)]  // 1-bit palette
    [InlineData(2, 16, false)] // 16-bit RGB
    [InlineData(6, 16, true)]  // 16-bit RGBA, interlaced
    [InlineData(6, 8, true)]   // interlaced RGBA
    [InlineData(2, 8, true)]   // interlaced RGB
    public void Every_kind_of_valid_PNG_passes_the_shared_check_the_game_makes_and_the_service_stores_it(byte colourType, byte depth, bool interlaced)
    {
        // 13x11 is awkward on purpose: a row of 1-bit pixels fills 13 bits and needs padding to
        // two bytes, and interlacing splits the picture into passes of unequal size.
        var png = PngVariants.Make(13, 11, colourType, depth, interlaced);
        Assert.Null(PngLimits.Problem(png)); // the game checks a chosen picture with this before sending it
        var stored = Server.Social.Pictures.PictureCodec.Reencode(png);
        Assert.True(stored.Status == SocialStatus.Ok, stored.Message);
        // The stored copy is 200 wide whatever came in, so this small picture has been scaled up.
        Assert.Equal(200, BigGustave.Png.Open(new MemoryStream(stored.Value!)).Width);
    }


    [Fact]
    public void Damaged_copies_of_a_good_picture_are_refused_with_a_reason_or_read_never_thrown()
    {
        var builder = BigGustave.PngBuilder.Create(24, 16, hasAlphaChannel: true);
        // Draws a diagonal that wraps at the height of 16. The red value rises to 230 at x = 23,
        // which still fits a byte.
        for (var x = 0; x < 24; x++) builder.SetPixel(new BigGustave.Pixel((byte)(x * 10), 90, 200, 255, false), x, x % 16);
        var good = builder.Save();
        // The fixed seed yields the same 400 copies on each run, so the number in a failure
        // message leads back to the same damage.
        var random = new Random(12);
        for (var n = 0; n < 400; n++)
        {
            var bad = (byte[])good.Clone();
            // Overwrites one to five bytes, starting at index 8 so that the PNG signature survives
            // and the damage reaches the deeper checks. A byte may happen to get its old value, so
            // a copy can still be readable and Ok is a valid outcome.
            for (var flips = random.Next(1, 6); flips > 0; flips--) bad[random.Next(8, bad.Length)] = (byte)random.Next(256);
            var outcome = Server.Social.Pictures.PictureCodec.Reencode(bad);
            Assert.True(outcome.Status is SocialStatus.Ok or SocialStatus.Invalid or SocialStatus.TooLarge, $"copy {n}: {outcome.Status}");
            // Success must come with picture bytes and a refusal with a message. An exception from
            // the codec would end the test before this point.
            Assert.True(outcome.Status == SocialStatus.Ok ? outcome.Value!.Length > 0 : outcome.Message.Length > 0, $"copy {n}");
        }
    }
}
