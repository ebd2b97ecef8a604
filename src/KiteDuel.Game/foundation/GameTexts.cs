using System.Globalization;
using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Foundation;

/// <summary>
/// Every text the game composes at run time, in English and Indonesian, picked by the saved language at the
/// moment it is shown. Static labels carry their own two texts (<see cref="Lauguage_script"/>); these are the
/// ones with a number or a name inside, or that code chooses between.
/// </summary>
public static class GameTexts
{
    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
    private static string Pick(World w, string english, string indonesian) => Lauguage_script.Pick(w, english, indonesian);

    // ---- Shared with the online and home screens ----

    /// <summary>
    /// Why an online press was given up: the game's own service did not answer (the machine has a network, or the
    /// service is this machine's own), or the machine has no network at all.
    /// </summary>
    public static string OnlineUnreachable(World w, bool machineHasNetwork) => machineHasNetwork
        ? Pick(w, "The game's online service cannot be reached. Please try again later.",
            "Layanan daring game tidak dapat dihubungi. Silakan coba lagi nanti.")
        : Pick(w, "No internet. Check your network and try again.", "Tidak ada internet. Periksa jaringanmu lalu coba lagi.");

    /// <summary>The notice on a level that is still locked.</summary>
    public static string LockedLevel(World w) =>
        Pick(w, "COMPLETE PREVIOUS LEVEL TO UNLOCK", "SELESAIKAN TINGKAT SEBELUMNYA UNTUK MEMBUKA");

    /// <summary>The objective's heading.</summary>
    public static string Mission(World w, int level) => Pick(w, "MISSION : ", "MISI : ") + N(level);

    /// <summary>The objective's cut target.</summary>
    public static string KiteCutTarget(World w, int target) =>
        N(target) + Pick(w, " <size=40>KITE CUT</size>", " <size=40>POTONG LAYANG</size>");

    /// <summary>The kite lives left in a level.</summary>
    /// <summary>The kite lives left in a level, called lives (a count of kites left read as the target).</summary>
    public static string Lives(World w, int lives) => Pick(w, "LIVES: ", "NYAWA: ") + N(lives);

    // ---- The first duel, taught as it happens ----

    public static string CoachLetOut(World w, string keys) => Pick(w,
        "The ringed kite is your RIVAL, its string is gold.\nLet string out toward the rival kite: " + keys + " or DHIL.",
        "Layangan bercincin itu LAWANMU, benangnya emas.\nUlur benang ke arah layangan lawan: " + keys + " atau ULUR.");

    public static string CoachCrossing(World w, string keys, float strength) => Pick(w,
        "STRINGS CROSSED! For two seconds they saw at each other:\nthe faster tapper cuts. Tap " + keys + " fast, past " + Flight.TapSpeed.Strength(strength) + "!",
        "BENANG BERSILANG! Dua detik benang saling menggesek:\nyang lebih cepat memutus. Ketuk " + keys + " cepat, lewati " + Flight.TapSpeed.Strength(strength) + "!");

    public static string CoachAfter(World w, Flight.DuelDecision d) => d.Won
        ? Pick(w, "You cut your rival's kite! Cross a rival's string, then tap faster.\nYou " + Flight.TapSpeed.Text(d.You) + ", rival " + Flight.TapSpeed.Strength(d.Rival) + ".",
            "Kamu memutus layangan lawan! Silangkan benang, lalu ketuk lebih cepat.\nKamu " + Flight.TapSpeed.Text(d.You) + ", lawan " + Flight.TapSpeed.Strength(d.Rival) + ".")
        : Pick(w, "Your rival tapped faster: you " + Flight.TapSpeed.Text(d.You) + ", rival " + Flight.TapSpeed.Strength(d.Rival) + ".\nThis first duel costs no life: fly again, tap faster!",
            "Lawanmu lebih cepat: kamu " + Flight.TapSpeed.Text(d.You) + ", lawan " + Flight.TapSpeed.Strength(d.Rival) + ".\nDuel pertama ini tidak mengurangi nyawa: terbang lagi!");

    /// <summary>The warning before a match with cuts is left from the pause menu.</summary>
    public static string LeaveUnpaid(World w, int cuts) => Pick(w,
        "You have cut " + N(cuts) + (cuts == 1 ? " kite" : " kites") + ".\nCoins are paid when the match ends:\nleaving now pays nothing.",
        "Kamu sudah memutus " + N(cuts) + " layangan.\nKoin dibayar saat pertandingan selesai:\nkeluar sekarang tidak dibayar.");

    /// <summary>The result panel's line on the deciding moment of the last duel: both tap speeds then.</summary>
    public static string DuelDecided(World w, Flight.DuelDecision d) =>
        Pick(w, d.Won ? "Your last duel: " : "You lost the duel: ", d.Won ? "Duel terakhirmu: " : "Kamu kalah duel: ") + DuelSpeeds(w, d);

    /// <summary>Both tap speeds of a decided duel, the player's first.</summary>
    public static string DuelSpeeds(World w, Flight.DuelDecision d) =>
        Pick(w, "you " + d.YouText + ", rival " + d.RivalText, "kamu " + d.YouText + ", lawan " + d.RivalText);

    /// <summary>The respawn countdown after a lost kite.</summary>
    public static string ReFlyingIn(World w, int seconds) => Pick(w,
        "<size=50>RE-FLYING IN</size> " + N(seconds) + " SECONDS",
        "<size=50>TERBANG kembali</size> " + N(seconds) + " DETIK");

    /// <summary>The room's start countdown.</summary>
    public static string GameStartsIn(World w, int seconds) => Pick(w,
        "GAME WILL START IN  <color=yellow><size=50>" + N(seconds) + "</size></color>  SECONDS",
        "GAME AKAN DIMULAI  <color=yellow><size=50>" + N(seconds) + "</size></color>  DETIK");

    /// <summary>A name or a room code that cannot be used.</summary>
    /// <summary>The seconds left of the wait for an opponent.</summary>
    public static string WaitLeft(World w, int seconds) =>
        Pick(w, "TIME LEFT: ", "SISA WAKTU: ") + N(seconds) + Pick(w, "<size=40> s</size>", "<size=40> dtk</size>");

    public static string EnterValidDetail(World w) => Pick(w, "PLEASE ENTER VALID DETAIL.", "SILAHKAN MASUKKAN DETAIL YANG VALID.");

    /// <summary>Joining a challenge room that is gone.</summary>
    public static string ChallengeExpired(World w) =>
        Pick(w, "Your Friend's challenge has expired!", "Tantangan Teman Anda telah berakhir!");

    /// <summary>A friend's invitation; <paramref name="name"/> comes with whatever markup the caller puts around it.</summary>
    public static string InvitesToPrivateRoom(World w, string name) =>
        name + Pick(w, " Invite you to private room.", " Mengundang Anda ke kamar pribadi.");

    /// <summary>The other player asks for a rematch; the caller's colour tag before the name is closed here.</summary>
    public static string WantsToPlayAgain(World w, string name) =>
        name + Pick(w, " </color>WANTS TO PLAY AGAIN ARE YOU INTERESTED ?", " </color>INGIN BERMAIN LAGI APAKAH ANDA TERTARIK?");

    /// <summary>The other player turned the rematch down; the caller's colour tag before the name is closed here.</summary>
    public static string DoesNotWantToPlayAgain(World w, string name) =>
        name + Pick(w, "</color> DOES NOT WANTS TO PLAY AGAIN", "</color> TIDAK MAU MAIN LAGI");

    /// <summary>The opponent left the room: counts 4, 3, 2, 1 before leaving.</summary>
    public static string OtherPlayerLeft(World w, int seconds) => Pick(w,
        "Other Player is Disconnected \n Leaving room in " + N(seconds),
        "Pemain Lain Terputus \n Meninggalkan kamar di " + N(seconds));

    // ---- The play area's own ----

    /// <summary>The end panel's heading: a level that ran out of time, a level lost, or any other finished match.</summary>
    public static string EndTitle(World w, bool level, bool timeUp) =>
        !level ? Pick(w, "GAME OVER", "PERMAINAN SELESAI")
        : timeUp ? Pick(w, "TIME UP!", "WAKTU HABIS!")
        : Pick(w, "LEVEL FAILED", "LEVEL GAGAL");

    /// <summary>The line under the kite won by a level.</summary>
    /// <summary>The level-complete reward: level N is flown with kite N, which the shop still sells for every other match.</summary>
    public static string RewardKite(World w, int kite) => Pick(w,
        "Level " + N(kite) + " is flown with kite " + N(kite) + ".\nBuy it in the shop for every match.",
        "Level " + N(kite) + " diterbangkan dengan layangan " + N(kite) + ".\nBeli di toko untuk semua pertandingan.");

    // ---- Sponsor cards ----

    public static string SponsorTag(World w, bool rewarded) =>
        rewarded ? Pick(w, "REWARDED", "BERHADIAH") : Pick(w, "SPONSORED", "SPONSOR");

    public static string SponsorBy(World w, string sponsor) => Pick(w, "Brought to you by ", "Dipersembahkan oleh ") + sponsor;

    public static string SponsorCounting(World w, bool rewarded, int seconds) => rewarded
        ? Pick(w, "Reward in " + N(seconds) + " s - watch to the end", "Hadiah dalam " + N(seconds) + " d - tonton sampai habis")
        : Pick(w, "Back to the game in " + N(seconds) + " s", "Kembali ke game dalam " + N(seconds) + " d");

    public static string SponsorDone(World w, bool rewarded) => rewarded
        ? Pick(w, "Reward earned! Close to collect it.", "Hadiah didapat! Tutup untuk ambil.")
        : Pick(w, "Thanks for watching!", "Terima kasih sudah menonton!");

    public static string SponsorSkip(World w, int wait) =>
        wait <= 0 ? Pick(w, "Skip »", "Lewati »") : Pick(w, "Skip in ", "Lewati dalam ") + N(wait);

    public static string SponsorClose(World w) => Pick(w, "Close ×", "Tutup ×");

    // ---- Toasts and the waiting card ----

    public static string PleaseWait(World w) => Pick(w, "Please wait…", "Mohon tunggu…");

    public static string NoSponsor(World w) =>
        Pick(w, "No sponsor right now. Try again later.", "Belum ada sponsor. Coba lagi nanti.");
}
