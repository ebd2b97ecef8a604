using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Net.Social;

namespace KiteDuel.Game.Social;

/// <summary>Profile pictures from the account service, decoded into textures on the frame loop.</summary>
public static class ProfilePictures
{
    /// <summary>
    /// Handles the answer to the own-picture request: its picture.data.url is downloaded through the account
    /// client (which follows only addresses on the game's own service, as it sends the token), and <paramref name="done"/> gets the address and the picture. Errors only reach the log.
    /// </summary>
    public static void FromPictureAnswer(World world, SocialSdk sdk, SocialResult<string> answer, Action<string, Texture> done)
    {
        if (answer.Status != SocialStatus.Ok)
        {
            world.Log("Error retreiving image: " + answer.Status + " " + answer.Message);
            return;
        }
        if (!GraphJson.IsObject(answer.Value))
        {
            world.Log("JEST NULL");
            return;
        }
        if (GraphJson.PictureUrl(answer.Value) is not { } url) return;
        world.Log("My avatar " + url);
        Download(world, sdk, url, "own-picture", texture => done(url, texture));
    }

    /// <summary>A picture of the service by its path or address; an answer that is not a PNG changes nothing.</summary>
    public static void Download(World world, SocialSdk sdk, string path, string name, Action<Texture> done) =>
        sdk.GraphImage(path, answer =>
        {
            if (answer.Status != SocialStatus.Ok || answer.Value is not { Length: > 0 } bytes) return;
            if (PngReader.TryRead(bytes, name, out var texture, out var problem)) done(Round(texture!));
            else world.Log("social: a picture could not be read: " + problem);
        });

    /// <summary>
    /// The picture cut to the circle inside it, with a soft one-pixel edge: it sits in the same round frames as the
    /// built-in avatars.
    /// </summary>
    public static Texture Round(Texture square)
    {
        float r = MathF.Min(square.Width, square.Height) / 2f, cx = square.Width / 2f, cy = square.Height / 2f;
        for (int y = 0; y < square.Height; y++)
            for (int x = 0; x < square.Width; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float keep = Math.Clamp(r - d, 0f, 1f);
                if (keep >= 1f) continue;
                int i = (y * square.Width + x) * 4 + 3;
                square.Rgba[i] = (byte)(square.Rgba[i] * keep);
            }
        return square;
    }
}
