using System.Net;
using Orleans.Configuration;
using StackExchange.Redis;

namespace Dicewyn.Server.Cluster;

/// <summary>Co-hosts the Orleans silo that runs the rooms and presences.</summary>
internal static class ClusterHosting
{
    public static IHostBuilder AddDicewynCluster(this IHostBuilder host, ClusterSettings settings) =>
        host.UseOrleans(silo =>
        {
            var siloPort = settings.SiloPort != 0 ? settings.SiloPort : ClusterSettings.FreeLoopbackPort();
            switch (settings.Mode)
            {
                case ClusterSettings.RedisMode:
                    silo.UseRedisClustering(options =>
                        options.ConfigurationOptions = ConfigurationOptions.Parse(settings.Redis!));

                    // Where each room lives is kept in Redis too, so nodes coming and going never
                    // make a second, empty copy of a room that still exists.
                    silo.UseRedisGrainDirectoryAsDefault(options =>
                        options.ConfigurationOptions = ConfigurationOptions.Parse(settings.Redis!));
                    break;
                case ClusterSettings.PostgresMode:
                    // Membership rows in the same PostgreSQL as the store, through Npgsql, in tables this
                    // server creates itself.
                    silo.Services.AddSingleton<IMembershipTable>(
                        new PostgresMembershipTable(settings.PostgresConnectionString!, settings.ClusterId));
                    break;
                default:
                    silo.UseLocalhostClustering(siloPort, settings.GatewayPort, serviceId: "dicewyn", clusterId: settings.ClusterId);
                    break;
            }

            if (settings.Mode != ClusterSettings.Localhost)
            {
                silo.Configure<ClusterOptions>(options =>
                {
                    options.ClusterId = settings.ClusterId;
                    options.ServiceId = "dicewyn";
                });
                silo.ConfigureEndpoints(IPAddress.Loopback, siloPort, settings.GatewayPort, listenOnAnyHostAddress: false);
            }

            // A node that dies is noticed in seconds, so its players leave their rooms quickly.
            silo.Configure<ClusterMembershipOptions>(options =>
            {
                options.ProbeTimeout = TimeSpan.FromSeconds(2);
                options.NumMissedProbesLimit = 2;
                options.NumVotesForDeathDeclaration = 1;
                options.TableRefreshTimeout = TimeSpan.FromSeconds(5);
            });
            silo.Configure<SiloMessagingOptions>(options => options.ResponseTimeout = TimeSpan.FromSeconds(10));
            silo.Services.Configure<GrainCollectionOptions>(options => options.CollectionAge = TimeSpan.FromMinutes(5));
        });
}
