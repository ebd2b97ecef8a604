/*
 * Puts argument lists straight into RemoteCalls.Check, without a network. The check answers null
 * for a call that may run and something else for one that must be refused, be it for an unknown
 * name, a wrong count, a wrong type or a value out of range.
 */
using KiteDuel.Game.Online;
using KiteDuel.Game.Tests.Flight;

namespace KiteDuel.Game.Tests.Online;

public class RemoteCallsTests
{
    /// <summary>
    /// Most refused rows differ from an accepted one in a single value, so a failure points at the
    /// rule that changed. For SendMyCurrentKite, [3, 1001, 2, 0, 9] passes, and 0 in the first
    /// place, 3 in the third, -1 in the fourth or 99 in the fifth is refused. A new call or a
    /// changed range needs its rows here.
    /// </summary>
    public static TheoryData<string, object?[], bool> Calls => new()
    {
        { "SendKhech_Dhil_Data", [12.5f, "Dhil"], true },
        { "SendKhech_Dhil_Data", [12.5f, "Khech"], true },
        { "SendKhech_Dhil_Data", [12.5f, "Reel"], false },
        { "SendKhech_Dhil_Data", [float.NaN, "Dhil"], false },
        { "SendKhech_Dhil_Data", [1e9f, "Dhil"], false },
        { "SendKhech_Dhil_Data", [12, "Dhil"], false }, // an int where a float belongs
        { "SendKhech_Dhil_Data", [12.5f], false },
        { "PatchData", [1], true },
        { "PatchData", [7], false },
        { "SendCurrentHealth", [75f], true },
        { "SendCurrentHealth", [float.PositiveInfinity], false },
        { "SendDeadData", [1001, 0f], true },
        { "SendDeadData", [1001, 500f], false },
        { "DeathPlayer", [new FakePlayer(2, "B", false, false)], true },
        { "DeathPlayer", [null], false }, // a player number nobody in the room has
        { "SendMyCurrentKite", [3, 1001, 2, 0, 9], true },
        { "SendMyCurrentKite", [0, 1001, 2, 0, 9], false },
        { "SendMyCurrentKite", [3, 1001, 3, 0, 9], false },
        { "SendMyCurrentKite", [3, 1001, 2, -1, 9], false },
        { "SendMyCurrentKite", [3, 1001, 2, 0, 99], false },
        { "EnemyPositionDirection", [1], true },
        { "EnemyPositionDirection", [2], false },
        { "DuelDecided", [17.5f, 10f], true },
        { "DuelDecided", [17.5f, -1f], false },
        { "DuelDecided", [float.NaN, 10f], false },
        { "UpdateScore", [], true },
        { "UpdateScore", [1], false },
        { "Reset_Everything", [], false }, // not a call the game takes
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_call_from_another_client_runs_only_with_the_kinds_and_ranges_it_takes(string method, object?[] args, bool accepted) =>
        Assert.Equal(accepted, RemoteCalls.Check(method, args) == null);
}
