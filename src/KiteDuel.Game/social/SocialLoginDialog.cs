using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Online;
using KiteDuel.Net.Social;
using System.Collections;

namespace KiteDuel.Game.Social;

/// <summary>
/// The login dialog drawn over the game: a name, a password and, for a new account, an optional PNG picture
/// given by its path. LOG IN and CREATE ACCOUNT ask the service; a refusal is said on the card and keeps what
/// was typed. The password is cleared whenever the dialog closes. While it is open the game's time stands still.
/// </summary>
public sealed class SocialLoginDialog : Behaviour
{
    /// <summary>A chosen picture larger than this is refused here, before it is sent.</summary>
    public const int MaxPictureBytes = AccountRules.MaxUploadBytes;
    public const int ShortestPassword = AccountRules.MinPasswordLength, LongestName = AccountRules.MaxNameLength,
        LongestPassword = AccountRules.MaxPasswordLength;

    public GameObject? Root;
    public InputField? NameInput, PasswordInput, PictureInput;
    public Text? Message;
    public Button? LogInButton, CreateButton;

    private SocialSdk? _sdk;
    private Action<AccountSession?>? _done;
    private bool _busy;

    public bool IsOpen => Root is { ActiveSelf: true };

    internal void Open(SocialSdk sdk, Action<AccountSession?> done)
    {
        if (IsOpen) return;
        _sdk = sdk;
        _done = done;
        _busy = false;
        if (PasswordInput != null) PasswordInput.Text = "";
        Say("", "");
        Root?.SetActive(true);
        NameInput?.Focus();
        sdk.GameShown(false);
    }

    public void BT_LogIn() => Send(create: false);
    public void BT_CreateAccount() => Send(create: true);

    /// <summary>Closes the dialog without a login; the back key does the same.</summary>
    public void BT_Cancel()
    {
        if (!IsOpen) return;
        Sound_Manager.instance?.BT_CLICK_Sound();
        Finish(null);
    }

    private void Send(bool create)
    {
        if (_busy || _sdk == null) return;
        Sound_Manager.instance?.BT_CLICK_Sound();
        string name = (NameInput?.Text ?? "").Trim();
        string password = PasswordInput?.Text ?? "";
        // The service's own name rules: a new name is held to all of them, a log-in only to the length.
        switch (DisplayNames.Check(name, out _))
        {
            case NameProblem.Empty or NameProblem.TooLong:
                Say($"Type a name of 1 to {LongestName} characters.", $"Ketik nama 1 sampai {LongestName} karakter.");
                return;
            case NameProblem.Invisible when create:
                Say("A name cannot hold invisible or direction characters.", "Nama tidak boleh berisi karakter tak terlihat atau pengatur arah.");
                return;
            case NameProblem.NotDrawable when create:
                Say("A name can hold only Latin letters, digits and signs.", "Nama hanya boleh berisi huruf Latin, angka, dan tanda.");
                return;
        }
        if (password.Length < ShortestPassword)
        {
            Say("The password needs at least 6 characters.", "Kata sandi minimal 6 karakter.");
            return;
        }
        byte[]? picture = null;
        if (create && !TryReadPicture(out picture)) return;
        _busy = true;
        Say("Please wait…", "Mohon tunggu…");
        Submit(name, password, create, picture, StartingRetries);
    }

    /// <summary>How often a request is tried again while this machine's own service is still starting.</summary>
    public const int StartingRetries = 6;

    private void Submit(string name, string password, bool create, byte[]? picture, int retries)
    {
        _sdk!.Submit(name, password, create, picture, result =>
        {
            if (!IsOpen)
            {
                _busy = false;
                return;
            }
            if (result.Status == SocialStatus.Ok && result.Value is { } session)
            {
                _busy = false;
                Finish(session);
                return;
            }
            // The service on this machine starts with the dialog: a moment later it answers.
            if (result.Status == SocialStatus.Unreachable && retries > 0 && RoomService.StartLocalService != null && RoomService.Existing is { IsConnected: false })
            {
                StartRoutine(Later(() => Submit(name, password, create, picture, retries - 1)));
                return;
            }
            _busy = false;
            World.Log("social: login refused: " + result.Status + " " + result.Message);
            SayRefusal(result.Status, create);
        });
    }

    // Real seconds: the game's own time stands still while the dialog is open.
    private static IEnumerator Later(Action then)
    {
        yield return new WaitRealSeconds(1);
        then();
    }

    /// <summary>The picture field: empty means the service paints one; otherwise a readable PNG of sensible size.</summary>
    private bool TryReadPicture(out byte[]? picture)
    {
        picture = null;
        string path = (PictureInput?.Text ?? "").Trim();
        if (path.Length == 0) return true;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Say("No picture file at that path.", "Tidak ada berkas gambar di jalur itu.");
                return false;
            }
            if (info.Length > MaxPictureBytes)
            {
                Say("That picture is too large (512 KB at most).", "Gambar itu terlalu besar (paling besar 512 KB).");
                return false;
            }
            var bytes = File.ReadAllBytes(path);
            if (!PngReader.TryRead(bytes, "chosen", out _, out _))
            {
                Say("That file is not a PNG picture.", "Berkas itu bukan gambar PNG.");
                return false;
            }
            picture = bytes;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Say("That picture cannot be read.", "Gambar itu tidak dapat dibaca.");
            return false;
        }
    }

    private void SayRefusal(SocialStatus status, bool create)
    {
        switch (status)
        {
            case SocialStatus.Unauthorized: Say("Wrong name or password.", "Nama atau kata sandi salah."); break;
            case SocialStatus.Conflict: Say("That name is taken. Try another one.", "Nama itu sudah dipakai. Coba yang lain."); break;
            case SocialStatus.NotFound when !create: Say("Wrong name or password.", "Nama atau kata sandi salah."); break;
            case SocialStatus.TooLarge: Say("That picture is too large.", "Gambar itu terlalu besar."); break;
            case SocialStatus.Invalid:
                Say($"Check the name (1 to {LongestName} characters) and the password ({ShortestPassword} or more).",
                    $"Periksa nama (1 sampai {LongestName} karakter) dan kata sandi ({ShortestPassword} atau lebih).");
                break;
            case SocialStatus.Unreachable: Say("The game's service cannot be reached. Try again later.", "Layanan game tidak dapat dihubungi. Coba lagi nanti."); break;
            default: Say("That did not work. Please try again.", "Gagal. Silakan coba lagi."); break;
        }
    }

    private void Say(string english, string indonesian)
    {
        if (Message != null) Message.Content = english.Length == 0 ? "" : Lauguage_script.Pick(World, english, indonesian);
    }

    private void Finish(AccountSession? session)
    {
        if (PasswordInput != null) PasswordInput.Text = "";
        Root?.SetActive(false);
        var done = _done;
        _done = null;
        _sdk?.GameShown(true);
        done?.Invoke(session);
    }

    /// <summary>Hidden some other way (the back key's dialog sweep): that is a cancel.</summary>
    protected override void Update()
    {
        if (_done != null && !IsOpen) Finish(null);
    }

    /// <summary>A dialog hidden some other way (a scene change) still gives the game its time back.</summary>
    protected override void OnDestroy()
    {
        if (_done != null) _sdk?.GameShown(true);
        _done = null;
    }
}
