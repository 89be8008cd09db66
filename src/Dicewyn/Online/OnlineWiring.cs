using Dicewyn.Engine;
using Dicewyn.Engine.Device;
using Dicewyn.Game.Ads;
using Dicewyn.Game.Core;
using Dicewyn.Game.Online;
using Dicewyn.Game.Platform;
using Dicewyn.Net.Ads;
using Dicewyn.Net.Backend;
using Dicewyn.Net.Chat;
using Dicewyn.Net.Realtime;
using Dicewyn.Net.Social;

namespace Dicewyn.Online;

/// <summary>Gives the game its clients of the server (or none, offline) for one world.</summary>
public static class OnlineWiring
{
    /// <summary>Installs the clients into the current world's game state.</summary>
    /// <param name="world">The world, current on this thread.</param>
    /// <param name="server">The server to play on, or null to play offline.</param>
    /// <param name="profileFolder">Where the profile keeps its protected secrets.</param>
    /// <param name="socialNetwork">Offer the sign-in with the server's local social network.</param>
    public static void Install(World world, Uri? server, string profileFolder, bool socialNetwork = false)
    {
        var gm = GameManager.Instance;
        OnlineServices.Current.Credentials = new FileCredentialStore(profileFolder);
        gm.reachability = () => Application.internetReachability != NetworkReachability.NotReachable;
        if (server is null)
        {
            return;
        }
        var room = new RoomClient(server, world.MainThreadQueue);
        gm.backendService = new BackendClient(new BackendClientOptions(server), world.MainThreadQueue);
        gm.roomService = new GuardedRoomService(room, new PeerEventGuard(new LiveMatchSeats(room), Log.Info));
        OnlineServices.Current.Chat = new ChatClient(server, world.MainThreadQueue);
        if (socialNetwork)
        {
            OnlineServices.Current.Social = new SocialNetworkClient(server, world.MainThreadQueue);
        }
        (PlatformPlugins.Current.Ads, PlatformPlugins.Current.VideoAds) = HttpAdNetwork.Both(server, world.MainThreadQueue, new AdsSettings());
    }

    /// <summary>Where a server started by this program keeps its data: beside the profiles.</summary>
    public static string ServerDataFolder(string profileFolder) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(profileFolder)) ?? profileFolder, ".server");
}
