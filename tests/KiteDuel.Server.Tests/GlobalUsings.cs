global using ErrorCode = KiteDuel.Net.Protocol.ErrorCode;
