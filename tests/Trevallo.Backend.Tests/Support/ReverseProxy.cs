/*
 * Runs an in-process YARP proxy that spreads requests over the given service addresses, so tests
 * can talk to several instances through one URL. StartAsync builds the route and cluster, starts
 * the server and wraps it with the address it got; disposing stops it.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Yarp.ReverseProxy.Configuration;
using Yarp.ReverseProxy.LoadBalancing;

namespace Trevallo.Backend.Tests.Support;

/// <summary>A load balancer in front of service instances: YARP on a loopback port, handing requests round robin.</summary>
public sealed class ReverseProxy : IAsyncDisposable
{
    private readonly WebApplication app;

    private ReverseProxy(WebApplication app, Uri address)
    {
        this.app = app;
        BaseAddress = address;
    }

    public Uri BaseAddress { get; }

    public static async Task<ReverseProxy> StartAsync(params Uri[] instances)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so proxies in parallel tests do not collide.
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        builder.Services.AddReverseProxy().LoadFromMemory(
            [new RouteConfig { RouteId = "all", ClusterId = "service", Match = new RouteMatch { Path = "{**rest}" } }],
            [new ClusterConfig
            {
                // Must equal the route's ClusterId, or the catch-all route finds no destinations.
                ClusterId = "service",
                LoadBalancingPolicy = LoadBalancingPolicies.RoundRobin,
                Destinations = instances.Select((uri, i) => (uri, i)).ToDictionary(d => "instance-" + d.i, d => new DestinationConfig { Address = d.uri.ToString() }),
            }]);
        var app = builder.Build();
        app.MapReverseProxy();
        await app.StartAsync();
        // The real port is known only after StartAsync, so the address is read here and given
        // exactly one trailing slash for relative paths.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ReverseProxy(app, new Uri(address.TrimEnd('/') + "/"));
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
