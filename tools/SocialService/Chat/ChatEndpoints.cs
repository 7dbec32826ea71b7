using Microsoft.AspNetCore.Builder;

namespace Skelvane.Tools.SocialService.Chat;

/// <summary>The chat websocket and the local drop request (see <see cref="ChatHub"/>).</summary>
public static class ChatEndpoints
{
    internal static void Map(WebApplication app, SocialServer server)
    {
        var hub = server.Chat;
        app.UseWebSockets();
        // open sockets would hold the service's shutdown until they end on their own
        app.Lifetime.ApplicationStopping.Register(hub.CloseAll);
        app.Map(ChatHub.SocketPath, hub.AcceptAsync);
        app.MapPost(ChatHub.DropPath, hub.DropRequestAsync);
    }
}
