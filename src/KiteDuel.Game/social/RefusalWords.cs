using System.Globalization;
using KiteDuel.Net.Social;

namespace KiteDuel.Game.Social;

/// <summary>
/// What the account dialogs say when the service refuses, in both languages. The service's own sentence is shown
/// wherever it gave one (it knows why), with the Indonesian of the sentences the game knows and the sentence itself,
/// after an Indonesian lead, for any other.
/// </summary>
public static class RefusalWords
{
    public readonly record struct Words(string English, string Indonesian)
    {
        public string In(bool indonesian) => indonesian ? Indonesian : English;
    }

    /// <summary>The service's sentences the game can say in Indonesian too (the picture rules it shares with the service).</summary>
    private static readonly Dictionary<string, string> Known = new()
    {
        [PngLimits.NotPng] = "Berkas itu bukan gambar PNG.",
        [PngLimits.Damaged] = "Gambar PNG itu rusak.",
        [PngLimits.TooManyPixels] = "Gambar paling besar 2048x2048 piksel.",
        [PngLimits.TooMuchData] = "Gambar PNG itu berisi lebih banyak data daripada ukurannya.",
        [$"A picture may be at most {AccountRules.MaxUploadBytes / 1024} KB."] = $"Gambar paling besar {AccountRules.MaxUploadBytes / 1024} KB.",
        ["That PNG picture could not be read."] = "Gambar PNG itu tidak dapat dibaca.",
        [DisplayNames.Message(NameProblem.Invisible)] = "Nama tidak boleh berisi karakter tak terlihat atau pengatur arah.",
        [DisplayNames.Message(NameProblem.NotDrawable)] = "Nama hanya boleh berisi huruf Latin, angka, dan tanda umum.",
        ["Too many failed log-ins from this address. Wait a minute and try again."] =
            "Terlalu banyak gagal masuk dari alamat ini. Tunggu semenit lalu coba lagi.",
    };

    /// <summary>The service's sentence in both languages.</summary>
    public static Words Service(string message) =>
        Known.TryGetValue(message, out var id) ? new(message, id) : new(message, "Layanan menolak: " + message);

    /// <summary>
    /// A refusal of a request. <paramref name="logIn"/>: the request was a log-in or a new account, where Unauthorized
    /// means the name and password, not an ended login.
    /// </summary>
    public static Words For(SocialStatus status, string message, int retryAfterSeconds, bool logIn)
    {
        switch (status)
        {
            case SocialStatus.TooManyTries:
                if (retryAfterSeconds <= 0) return new("Too many tries: wait a little and try again.", "Terlalu banyak percobaan: tunggu sebentar lalu coba lagi.");
                string n = retryAfterSeconds.ToString(CultureInfo.InvariantCulture);
                return new($"Too many tries: wait {n} seconds.", $"Terlalu banyak percobaan: tunggu {n} detik.");
            // A log-in refused for another reason than the name and password (a brake on failures) says that reason.
            case SocialStatus.Unauthorized when logIn && Known.ContainsKey(message):
                return Service(message);
            case SocialStatus.Unauthorized or SocialStatus.NotFound when logIn:
                return new("Wrong name or password.", "Nama atau kata sandi salah.");
            case SocialStatus.Unauthorized:
                return new("Your login has ended: log in again.", "Login-mu sudah berakhir: masuk lagi.");
            case SocialStatus.Conflict when logIn:
                return new("That name is taken. Try another one.", "Nama itu sudah dipakai. Coba yang lain.");
            case SocialStatus.Unreachable:
                return new("The game's service cannot be reached. Try again later.", "Layanan game tidak dapat dihubungi. Coba lagi nanti.");
            case SocialStatus.Unavailable:
                return new("The game's service cannot do that now: " + message, "Layanan game tidak dapat melakukannya sekarang: " + message);
            default:
                return message.Length > 0 ? Service(message) : new("That did not work. Please try again.", "Gagal. Silakan coba lagi.");
        }
    }

    public static Words For(SocialResult result, bool logIn = false) => For(result.Status, result.Message, result.RetryAfterSeconds, logIn);
    public static Words For<T>(SocialResult<T> result, bool logIn = false) => For(result.Status, result.Message, result.RetryAfterSeconds, logIn);
}
