// Orleans has its own ErrorCode type; ours is the protocol's.
global using ErrorCode = KiteDuel.Net.Protocol.ErrorCode;
