/*
 * Runs the account card: each button handler checks its input, sends one request through
 * SocialSdk, and shows the outcome in Message when the answer callback runs. Open fills the card
 * and asks for the sent invitations, which ShowSent lays onto the rows that Start has wired to
 * Withdraw. Picture, password and deletion requests share one busy flag, so a second is ignored
 * while one waits. Callbacks can arrive after the dialog is gone, so they test IsDestroyed before
 * touching the UI.
 */
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;
using KiteDuel.Net.Social;

namespace KiteDuel.Game.Social;

/// <summary>
/// The logged-in player's account: a new picture (a PNG file dropped onto the window, or its path typed), a new
/// password (given the current one), the friend invitations they sent that wait (each can be withdrawn), and deleting
/// the account, which needs its password typed. Every answer of the service is said on the card in the game's language.
/// </summary>
public sealed class AccountDialog : Behaviour
{
    public const int SentRows = 3;

    public GameObject? Root;
    public Text? NameLabel, Message;
    public Engine.UI.Image? Picture;
    public InputField? PictureInput, CurrentPassword, NewPassword, DeletePassword;
    /// <summary>The sent invitations' rows: the invitee's name and the withdraw button.</summary>
    public List<(GameObject Row, Text Label, Button Withdraw)> Sent = new();
    public GameObject? No_Sent_Obj;

    /// <summary>
    /// Entry i belongs to row i of Sent. The list may be longer than the rows; the surplus stays
    /// hidden until earlier entries leave.
    /// </summary>
    private readonly List<FriendInvitation> _sent = new();
    /// <summary>
    /// Set just before a picture, password or deletion request goes out and cleared first thing in
    /// its answer. Loading and withdrawing invitations neither check nor set it.
    /// </summary>
    private bool _busy;

    public static AccountDialog? Live(World world) => world.FindBehaviour<AccountDialog>() is { IsDestroyed: false } d ? d : null;

    public bool IsOpen => Root is { ActiveSelf: true };
    public IReadOnlyList<FriendInvitation> SentInvitations => _sent;

    protected override void Start()
    {
        for (int i = 0; i < Sent.Count; i++)
        {
            // Each handler needs its own copy: a lambda capturing i itself would see the loop's
            // final value, so with 3 rows every button would call Withdraw(3).
            int n = i;
            Sent[i].Withdraw.Clicked += () => Withdraw(n);
        }
        ShowSent();
    }

    public void Open()
    {
        if (SocialSdk.Of(World) is not { IsLoggedIn: true } sdk) return;
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        // Cleared on opening, so a request left unanswered when the card was closed does not block
        // its buttons.
        _busy = false;
        foreach (var field in new[] { PictureInput, CurrentPassword, NewPassword, DeletePassword })
            if (field != null) field.Text = "";
        Say("", "");
        var manager = Facebook_Manager.Live(World);
        // The manager's name wins; the session's display name fills in when there is no manager or
        // its name is null or empty.
        if (NameLabel != null) NameLabel.Content = manager?.nameMy is { Length: > 0 } name ? name : sdk.Session!.DisplayName;
        ShowPicture();
        Root?.SetActive(true);
        PictureInput?.Focus();
        // The card is already visible while this loads. Until a good answer comes, and after a
        // failed one, the rows keep the list they had.
        sdk.SentInvitations(answer =>
        {
            if (IsDestroyed || !answer.Ok || answer.Value == null) return;
            _sent.Clear();
            _sent.AddRange(answer.Value);
            ShowSent();
        });
    }

    public void BT_Close()
    {
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        Close();
    }

    private void Close()
    {
        // Passwords never stay in a closed dialog.
        foreach (var field in new[] { CurrentPassword, NewPassword, DeletePassword })
            if (field != null) field.Text = "";
        Root?.SetActive(false);
    }

    /// <summary>Sends the picture whose path is typed (or was dropped) as the account's new picture.</summary>
    public void BT_ChangePicture()
    {
        if (_busy || SocialSdk.Of(World) is not { IsLoggedIn: true } sdk) return;
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        string path = (PictureInput?.Text ?? "").Trim();
        if (path.Length == 0)
        {
            Say("Drop a PNG file on the window, or type its path.", "Jatuhkan berkas PNG ke jendela, atau ketik jalurnya.");
            return;
        }
        // An unreadable file is refused here with its own wording, before the busy flag is set, so
        // another path can be tried at once.
        if (!PictureFile.TryRead(path, out var png, out var problem))
        {
            Say(problem);
            return;
        }
        _busy = true;
        Say("Please wait…", "Mohon tunggu…");
        sdk.SetPicture(png!, answer =>
        {
            _busy = false;
            if (IsDestroyed) return;
            if (!answer.Ok)
            {
                Say(RefusalWords.For(answer));
                return;
            }
            Say("Your picture is changed.", "Gambarmu sudah diganti.");
            // ShowPicture is passed as the callback, so the card rereads the picture from the
            // manager instead of using the bytes just sent.
            Facebook_Manager.Live(World)?.ReloadPicture(ShowPicture);
        });
    }

    /// <summary>A file dropped on the window while the card is open becomes the new picture at once.</summary>
    protected override void Update()
    {
        if (!IsOpen || World.Input.DroppedFiles.Count == 0) return;
        // BT_ChangePicture reads its path from this field, so the dropped path must be put there
        // first. Of several files dropped together only the first is used.
        if (PictureInput != null) PictureInput.Text = World.Input.DroppedFiles[0];
        BT_ChangePicture();
    }

    public void BT_ChangePassword()
    {
        if (_busy || SocialSdk.Of(World) is not { IsLoggedIn: true } sdk) return;
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        // Passwords are taken exactly as typed, without the trimming the picture path gets, so
        // leading and trailing spaces count.
        string current = CurrentPassword?.Text ?? "", next = NewPassword?.Text ?? "";
        if (current.Length == 0)
        {
            Say("Type your current password first.", "Ketik kata sandimu yang sekarang dulu.");
            return;
        }
        // The 6 is written out in both texts below, so a change to MinPasswordLength has to be
        // carried into them by hand.
        if (next.Length < AccountRules.MinPasswordLength)
        {
            Say("The new password needs at least 6 characters.", "Kata sandi baru minimal 6 karakter.");
            return;
        }
        _busy = true;
        Say("Please wait…", "Mohon tunggu…");
        sdk.ChangePassword(current, next, answer =>
        {
            _busy = false;
            if (IsDestroyed) return;
            // Tested ahead of the general refusal, which would otherwise catch this status and
            // lose the specific wording. Both refusals leave the typed passwords in place for
            // correction.
            if (answer.Status == SocialStatus.Unauthorized)
                Say("That is not your current password.", "Itu bukan kata sandimu yang sekarang.");
            else if (!answer.Ok) Say(RefusalWords.For(answer));
            else
            {
                if (CurrentPassword != null) CurrentPassword.Text = "";
                if (NewPassword != null) NewPassword.Text = "";
                Say("Your password is changed. Other devices must log in again.", "Kata sandimu sudah diganti. Perangkat lain harus masuk lagi.");
            }
        });
    }

    /// <summary>Deletes the account for good, once its password is typed: the player is a guest afterwards.</summary>
    public void BT_DeleteAccount()
    {
        if (_busy || SocialSdk.Of(World) is not { IsLoggedIn: true } sdk) return;
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        string password = DeletePassword?.Text ?? "";
        if (password.Length == 0)
        {
            Say("Type your password to delete the account.", "Ketik kata sandimu untuk menghapus akun.");
            return;
        }
        _busy = true;
        Say("Please wait…", "Mohon tunggu…");
        sdk.DeleteAccount(password, answer =>
        {
            _busy = false;
            if (IsDestroyed) return;
            if (answer.Status == SocialStatus.Unauthorized)
            {
                Say("That is not your password.", "Itu bukan kata sandimu.");
                return;
            }
            if (!answer.Ok)
            {
                Say(RefusalWords.For(answer));
                return;
            }
            Close();
            Facebook_Manager.Live(World)?.AccountDeleted();
        });
    }

    private void Withdraw(int index)
    {
        if (index < 0 || index >= _sent.Count || SocialSdk.Of(World) is not { } sdk) return;
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        // Holds the invitation itself, not its index, because rows can shift before the answer.
        // With A, B, C listed and A and B both being withdrawn, A's removal moves B to index 0,
        // and index 1 would then mean C.
        var invitation = _sent[index];
        sdk.WithdrawInvitation(invitation.InvitationId, answer =>
        {
            if (IsDestroyed) return;
            // NotFound also drops the entry, since nothing is left waiting to withdraw; other
            // failures keep it so the player can retry.
            if (answer.Status is SocialStatus.Ok or SocialStatus.NotFound) _sent.Remove(invitation);
            ShowSent();
            if (answer.Ok) Say("Invitation to " + invitation.ToName + " withdrawn.", "Undangan ke " + invitation.ToName + " ditarik.");
            else if (answer.Status == SocialStatus.NotFound) Say("That invitation was answered already.", "Undangan itu sudah dijawab.");
            else Say(RefusalWords.For(answer));
        });
    }

    private void ShowSent()
    {
        // Walks the rows, not the invitations. With 3 rows and 5 invitations the first three show;
        // withdrawing the second moves the fourth into the last row.
        for (int i = 0; i < Sent.Count; i++)
        {
            bool used = i < _sent.Count;
            Sent[i].Row.SetActive(used);
            if (used) Sent[i].Label.Content = _sent[i].ToName;
        }
        No_Sent_Obj?.SetActive(_sent.Count == 0);
    }

    private void ShowPicture()
    {
        if (IsDestroyed || Picture == null) return;
        // Without a texture the picture already on the card stays.
        if (Facebook_Manager.SocialPicture(World) is { } texture) Picture.Texture = texture;
    }

    private void Say(RefusalWords.Words words) => Say(words.English, words.Indonesian);

    private void Say(string english, string indonesian)
    {
        // Empty English text clears the line without a language lookup. The language is picked at
        // the moment of the call, so a message already shown is not translated again later.
        if (Message != null) Message.Content = english.Length == 0 ? "" : Lauguage_script.Pick(World, english, indonesian);
    }
}
