/*
 * Runs the friend invitation dialog over two lists kept in memory, the players found by name and
 * the invitations waiting for an answer. Typing starts a search whose answer refills the first
 * list; a press on a result picks a player, and the invite button then sends to that pick. Opening
 * the dialog refetches the second list, and invitations that arrive meanwhile are appended to it.
 * Service answers come through callbacks, so each checks that the dialog still exists before it
 * touches the lists or the screen. After a list changes, its Show method must run, because rows
 * are matched to entries by index.
 */
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Platform;
using KiteDuel.Net.Social;

namespace KiteDuel.Game.Social;

/// <summary>
/// Friend invitations: type the start of a player's name, pick one of the players found and invite them; below,
/// the invitations other players sent, each with accept and decline.
/// </summary>
public sealed class FriendInviteDialog : Behaviour
{
    public GameObject? Root;
    public InputField? SearchInput;
    public Text? Message;
    /// <summary>The found players' buttons and their labels, in order.</summary>
    public List<(Button Button, Text Label)> Results = new();
    /// <summary>The incoming invitations' rows: the text, accept and decline.</summary>
    public List<(GameObject Row, Text Label, Button Accept, Button Decline)> Incoming = new();
    public GameObject? No_Invitations_Obj;

    /// <summary>
    /// Entry i is drawn on Results[i]. The list may be longer than the row of buttons, and players
    /// past the last button are kept but not drawn.
    /// </summary>
    private readonly List<PlayerSummary> _found = new();
    private readonly List<FriendInvitation> _pending = new();
    /// <summary>
    /// Null until a player is picked; Open and Search clear it, so a pick does not outlive the
    /// search text it was made under.
    /// </summary>
    private PlayerSummary? _picked;
    /// <summary>
    /// Number of the latest search, compared in the callback to drop answers that were overtaken.
    /// </summary>
    private int _search;

    public static FriendInviteDialog? Live(World world) => world.Single<FriendInviteDialog>();

    /// <summary>The players found for the last name typed (a test reads them).</summary>
    public IReadOnlyList<PlayerSummary> Found => _found;
    public IReadOnlyList<FriendInvitation> Pending => _pending;

    protected override void Awake() => World.TakeSingle(this);

    protected override void Start()
    {
        if (SearchInput != null) SearchInput.ValueChanged += Search;
        for (int i = 0; i < Results.Count; i++)
        {
            // A for loop has one variable shared by its lambdas, so without this copy each button
            // would pass the final count as its index, which Pick refuses.
            int n = i;
            Results[i].Button.Clicked += () => Pick(n);
        }
        for (int i = 0; i < Incoming.Count; i++)
        {
            int n = i;
            Incoming[i].Accept.Clicked += () => Answer(n, true);
            Incoming[i].Decline.Clicked += () => Answer(n, false);
        }
        // Both lists are still empty unless something came in earlier, so this hides the rows that
        // have no entry.
        ShowFound();
        ShowPending();
    }

    protected override void OnDestroy()
    {
        World.ReleaseSingle(this);
    }

    public void Open()
    {
        if (SocialSdk.Of(World) is not { IsLoggedIn: true } sdk) return;
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        _picked = null;
        _found.Clear();
        if (SearchInput != null) SearchInput.Text = "";
        Say("Come play this great game! Type the start of a player's name.", "Ayo main game seru ini! Ketik awal nama pemain.");
        ShowFound();
        Root?.SetActive(true);
        SearchInput?.Focus();
        RefreshPending(sdk);
    }

    public void BT_Close()
    {
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        Root?.SetActive(false);
    }

    /// <summary>Looks players up as the name is typed; only the answer to the latest text is shown.</summary>
    public void Search(string typed)
    {
        string start = typed.Trim();
        // Counted before the empty-text exit, so clearing the box also outdates a search under
        // way. Typing "a" then "an" gives numbers 1 and 2; when the answer to 1 arrives, _search
        // is 2 and it is dropped.
        int ask = ++_search;
        _picked = null;
        if (start.Length == 0 || SocialSdk.Of(World) is not { IsLoggedIn: true } sdk)
        {
            _found.Clear();
            ShowFound();
            return;
        }
        string own = sdk.Session!.UserId;
        sdk.FindPlayers(start, answer =>
        {
            if (ask != _search || IsDestroyed) return;
            _found.Clear();
            // The player's own account can match the typed name too, and is left out so that
            // nobody can pick themselves.
            if (answer.Status == SocialStatus.Ok && answer.Value != null) _found.AddRange(answer.Value.Where(p => p.UserId != own));
            ShowFound();
            if (_found.Count == 0) Say("No player's name starts like that.", "Tidak ada nama pemain yang diawali seperti itu.");
        });
    }

    public void Pick(int index)
    {
        if (index < 0 || index >= _found.Count) return;
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        _picked = _found[index];
        // Redraws the buttons so the highlight moves from the previous pick to this one.
        ShowFound();
        Say("Invite " + _picked.DisplayName + "?", "Undang " + _picked.DisplayName + "?");
    }

    /// <summary>The picked player gets a friend invitation.</summary>
    public void BT_Invite()
    {
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        // The callback keeps this local, so its message names the player invited even if another
        // is picked before the answer comes.
        if (_picked is not { } player)
        {
            Say("Pick a player first.", "Pilih pemain dulu.");
            return;
        }
        SocialSdk.Of(World)?.InviteFriend(player.UserId, answer =>
        {
            if (IsDestroyed) return;
            string name = player.DisplayName;
            switch (answer.Status)
            {
                case SocialStatus.Ok: Say("Invitation sent to " + name + ".", "Undangan terkirim ke " + name + "."); break;
                case SocialStatus.Conflict: Say(name + " is already your friend or invited.", name + " sudah temanmu atau sudah diundang."); break;
                case SocialStatus.NotFound: Say("That player is gone.", "Pemain itu sudah tidak ada."); break;
                default: Say("The invitation could not be sent. Try again.", "Undangan tidak dapat dikirim. Coba lagi."); break;
            }
        });
    }

    /// <summary>An invitation arrived: it is listed, and a note says so when the dialog is closed.</summary>
    public void Received(FriendInvitation invitation)
    {
        // The same invitation can come both from a refresh and as an arrival; its id keeps it from
        // being listed twice.
        if (_pending.All(p => p.InvitationId != invitation.InvitationId)) _pending.Add(invitation);
        ShowPending();
        if (Root is not { ActiveSelf: true })
            Toasts.Show(World, invitation.FromName + Lauguage_script.Pick(World, " wants to be your friend!", " ingin berteman denganmu!"));
    }

    private void RefreshPending(SocialSdk sdk) => sdk.PendingInvitations(answer =>
    {
        // A failed refresh leaves the list as it was, so invitations already received stay
        // visible.
        if (IsDestroyed || answer.Status != SocialStatus.Ok || answer.Value == null) return;
        _pending.Clear();
        _pending.AddRange(answer.Value);
        ShowPending();
    });

    private void Answer(int index, bool accept)
    {
        if (index < 0 || index >= _pending.Count || SocialSdk.Of(World) is not { } sdk) return;
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        // Taken now, because the list may be refilled or shortened before the answer arrives and
        // the index could then point at another invitation.
        var invitation = _pending[index];
        sdk.AnswerInvitation(invitation.InvitationId, accept, answer =>
        {
            if (IsDestroyed) return;
            // NotFound means the service no longer has the invitation, so its row goes as well;
            // after other failures it stays and can be answered again.
            if (answer.Status is SocialStatus.Ok or SocialStatus.NotFound) _pending.Remove(invitation);
            ShowPending();
            if (answer.Status != SocialStatus.Ok)
            {
                Say("That invitation is no longer open.", "Undangan itu sudah tidak berlaku.");
                return;
            }
            if (!accept) return;
            Say(invitation.FromName + " is your friend now.", invitation.FromName + " sekarang temanmu.");
            // The friends menu builds its rows from a fetched list, so it has to fetch again to
            // include the new friend.
            Facebook_Friend_List.Live(World)?.FriendAdded(invitation.FromUserId);
        });
    }

    private void ShowFound()
    {
        for (int i = 0; i < Results.Count; i++)
        {
            var (button, label) = Results[i];
            bool used = i < _found.Count;
            button.GameObject.SetActive(used);
            if (!used) continue;
            label.Content = _found[i].DisplayName;
            // The pick is matched by account id and drawn 6% larger in gold; with no pick, the
            // comparison fails for each row and all stay plain.
            button.Transform.LocalScale = new System.Numerics.Vector3(_picked?.UserId == _found[i].UserId ? 1.06f : 1f);
            label.Color = _picked?.UserId == _found[i].UserId ? Scenes.Ui.Gold : Engine.Rendering.Color.White;
        }
    }

    private void ShowPending()
    {
        for (int i = 0; i < Incoming.Count; i++)
        {
            // Rows fill from the top. With 3 rows and 4 invitations the fourth is hidden, and
            // moves into the third row once one above it is answered and removed.
            bool used = i < _pending.Count;
            Incoming[i].Row.SetActive(used);
            if (used) Incoming[i].Label.Content = _pending[i].FromName;
        }
        No_Invitations_Obj?.SetActive(_pending.Count == 0);
    }

    private void Say(string english, string indonesian)
    {
        if (Message != null) Message.Content = Lauguage_script.Pick(World, english, indonesian);
    }
}
