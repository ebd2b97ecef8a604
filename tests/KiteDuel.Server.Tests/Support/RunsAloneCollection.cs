namespace KiteDuel.Server.Tests.Support;

/// <summary>
/// Tests that flood a server, or whose cluster processes judge each other's health, run on their own after the
/// others: a flood's CPU would starve the other tests' servers, and a starved process holds back its membership
/// votes (the cluster library's guard against declaring healthy processes dead).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAloneCollection
{
    public const string Name = "runs alone";
}
