using KiteDuel.Engine.Core;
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
    public const int ShortestPassword = AccountRules.MinPasswordLength, LongestPassword = AccountRules.MaxPasswordLength;
    public static int LongestName => PlayerNames.MaxLength;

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

    /// <summary>
    /// The name box's filter: a letter the game's font cannot draw is refused as it is typed, and the card says why
    /// (a name the game would show as "?" is no name to give friends).
    /// </summary>
    public bool AcceptsNameCharacter(char c)
    {
        if (Engine.Rendering.FontGlyphs.CanDraw(c)) return Engine.UI.InputField.DefaultAccepts(c) || c > '\u00FF';
        if (PlayerNames.Unshowable(c.ToString()) is { } refused) Say(refused);
        return false;
    }

    public void BT_LogIn() => Send(create: false);
    public void BT_CreateAccount() => Send(create: true);

    /// <summary>Closes the dialog without a login; the back key does the same.</summary>
    public void BT_Cancel()
    {
        if (!IsOpen) return;
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        Finish(null);
    }

    private void Send(bool create)
    {
        if (_busy || _sdk == null) return;
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        string name = (NameInput?.Text ?? "").Trim();
        string password = PasswordInput?.Text ?? "";
        if (PlayerNames.Problem(name) is { } problem)
        {
            Say(problem);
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
            if (result.Status == SocialStatus.Unreachable && retries > 0 && RoomService.Existing(World) is { IsConnected: false, StartsLocalService: true })
            {
                StartRoutine(Later(() => Submit(name, password, create, picture, retries - 1)));
                return;
            }
            _busy = false;
            World.Log("social: login refused: " + result.Status + " " + result.Message);
            Say(RefusalWords.For(result, logIn: true));
        });
    }

    // Real seconds: the game's own time stands still while the dialog is open.
    private static IEnumerator Later(Action then)
    {
        yield return new WaitRealSeconds(1);
        then();
    }

    /// <summary>The picture field: empty means the service paints one; otherwise a PNG the service's rules take.</summary>
    private bool TryReadPicture(out byte[]? picture)
    {
        picture = null;
        string path = (PictureInput?.Text ?? "").Trim();
        if (path.Length == 0) return true;
        if (PictureFile.TryRead(path, out picture, out var problem)) return true;
        Say(problem);
        return false;
    }

    private void Say(RefusalWords.Words words) => Say(words.English, words.Indonesian);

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

    /// <summary>
    /// Hidden some other way (the back key's dialog sweep): that is a cancel. A file dropped on the window while the
    /// dialog is open is the new account's picture, so a player with only a mouse can choose one.
    /// </summary>
    protected override void Update()
    {
        if (_done != null && !IsOpen) Finish(null);
        if (!IsOpen || World.Input.DroppedFiles.Count == 0 || PictureInput == null) return;
        string path = World.Input.DroppedFiles[0];
        PictureInput.Text = path;
        string file = Path.GetFileName(path);
        Say("Picture for the new account: " + file, "Gambar untuk akun baru: " + file);
    }

    /// <summary>A dialog hidden some other way (a scene change) still gives the game its time back.</summary>
    protected override void OnDestroy()
    {
        if (_done != null) _sdk?.GameShown(true);
        _done = null;
    }
}
