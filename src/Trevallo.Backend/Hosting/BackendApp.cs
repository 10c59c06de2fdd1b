/*
 * Sets up the web service in two steps: ConfigureServices fills the container before the
 * application is built, and ConfigurePipeline then adds middleware and endpoints to the built
 * application. Both read the same BackendSettings, and the rate limit policies registered in the
 * first step take effect through the limiter middleware added in the second. Middleware order
 * matters, since each piece sees only what the earlier ones have prepared. Failures, refused calls
 * and bare error statuses are all answered through ApiErrors.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Trevallo.Backend.Api;
using Trevallo.Backend.Geo;
using Trevallo.Backend.Identity;
using Trevallo.Backend.Settings;
using Trevallo.Backend.Storage;
using Trevallo.Backend.Store;
using Trevallo.Contracts;

namespace Trevallo.Backend.Hosting;

/// <summary>The service's parts and request pipeline, shared by the standalone program, the embedded server and the tests.</summary>
internal static class BackendApp
{
    public static void ConfigureServices(WebApplicationBuilder builder)
    {
        var services = builder.Services;
        // The title id is checked when the settings are first read or at host start, whichever
        // comes first, so a bad one stops the service from coming up.
        services.AddOptions<BackendSettings>()
            .Bind(builder.Configuration.GetSection(BackendSettings.Section))
            .Validate(s => IsTitleId(s.TitleId), "Backend:TitleId must be exactly 5 letters or digits.")
            .ValidateOnStart();
        // Keeps a clock registered before this call; one registered afterwards also wins, because
        // the container resolves the last registration.
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(sp => StoreFactory.Create(sp.GetRequiredService<IOptions<BackendSettings>>().Value.Storage));
        // The same store object under a second interface, so whatever StoreFactory returns must
        // implement both or this cast throws when first resolved.
        services.AddSingleton(sp => (IPurchaseStore)sp.GetRequiredService<IBackendStore>());
        services.AddSingleton(sp => new ReceiptSigner(
            SigningKeys.ResolveReceipt(sp.GetRequiredService<IOptions<BackendSettings>>().Value,
                sp.GetRequiredService<ILoggerFactory>().CreateLogger("Trevallo.Backend.Store"))));
        services.AddHostedService<StoreInitializer>();
        services.AddSingleton<StoreCleanup>();
        // Hosts the singleton registered above instead of creating a second one, so code that
        // resolves StoreCleanup gets the instance whose timer is running. Hosted services start in
        // registration order by default, which puts StoreInitializer first.
        services.AddHostedService(sp => sp.GetRequiredService<StoreCleanup>());
        services.AddSingleton(sp => new IdentityTokenSigner(
            SigningKeys.ResolveSigning(sp.GetRequiredService<IOptions<BackendSettings>>().Value,
                sp.GetRequiredService<ILoggerFactory>().CreateLogger("Trevallo.Backend.Identity")),
            sp.GetRequiredService<TimeProvider>()));
        services.AddSingleton(sp => new DeviceIds(
            SigningKeys.ResolveDeviceId(sp.GetRequiredService<IOptions<BackendSettings>>().Value,
                sp.GetRequiredService<ILoggerFactory>().CreateLogger("Trevallo.Backend.Identity"))));
        // Only the server clock gets the substitute that counts through sleep; the signer and the
        // clean-up use the registered TimeProvider directly.
        services.AddSingleton(sp => new ServerClock(MachineTime.ForServerClock(sp.GetRequiredService<TimeProvider>()), sp.GetRequiredService<IBackendStore>()));
        services.AddSingleton<LoginService>();
        services.AddSingleton<SessionFilter>();
        // Configured through the container, so the settings are read when Kestrel's options are
        // built and not while services are still being registered.
        services.AddOptions<KestrelServerOptions>().Configure<IOptions<BackendSettings>>((kestrel, settings) =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.Value.Limits.MaxRequestBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        services.AddRateLimiter(options =>
        {
            // Separate buckets per client address: device logins (large, players behind one address share
            // it), Facebook/Apple logins, and identity sign-ins (a flood guard; wrong passwords lock the login
            // itself, in the store, not the address). Per instance: N instances allow N times as many.
            AddAddressPolicy(options, LoginEndpoints.DeviceRateLimitPolicy, l => l.DeviceLoginPermitLimit);
            AddAddressPolicy(options, LoginEndpoints.RateLimitPolicy, l => l.LoginPermitLimit);
            AddAddressPolicy(options, IdentityEndpoints.RateLimitPolicy, l => l.SignInPermitLimit);
            options.OnRejected = (rejected, cancellationToken) =>
            {
                // Rounds up so that a client obeying the header does not come back early: 12.3
                // seconds left is sent as 13.
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
                    rejected.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                return new ValueTask(ApiErrors.WriteAsync(rejected.HttpContext, BackendErrorCode.TooManyRequests, "Too many sign-in attempts; try again later."));
            };
        });
    }

    /// <summary>
    /// The outer lambda runs for each request under the policy, but the options lambda runs only
    /// when an address needs a new limiter. A permit count of zero or less is raised to 1, since
    /// the limiter rejects such values. With no queue, a call over the limit is refused at once: at
    /// 600 permits, the 601st in one window. Requests without a remote address share the "unknown"
    /// bucket.
    /// </summary>
    private static void AddAddressPolicy(RateLimiterOptions options, string name, Func<LimitSettings, int> permits) =>
        options.AddPolicy(name, context =>
        {
            var limits = context.RequestServices.GetRequiredService<IOptions<BackendSettings>>().Value.Limits;
            return RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = Math.Max(1, permits(limits)),
                    Window = limits.LoginWindow,
                    QueueLimit = 0,
                    AutoReplenishment = true,
                });
        });

    /// <summary>Structured logs for the standalone service: JSON lines (or plain text), framework chatter at warnings only.</summary>
    public static void ConfigureConsoleLogging(WebApplicationBuilder builder)
    {
        builder.Logging.ClearProviders();
        // Read straight from configuration because the container does not exist yet; any value but
        // "text", or none, selects JSON.
        if (string.Equals(builder.Configuration["Backend:LogFormat"], "text", StringComparison.OrdinalIgnoreCase))
        {
            builder.Logging.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                // The Z is literal text and holds true only together with UseUtcTimestamp; the
                // trailing space separates the time from the message.
                o.TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z' ";
                o.UseUtcTimestamp = true;
            });
        }
        else
        {
            builder.Logging.AddJsonConsole(o =>
            {
                o.TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
                o.UseUtcTimestamp = true;
            });
        }
        QuietFramework(builder.Logging);
    }

    // The framework's own request lines include query strings, where access keys travel; RequestLog replaces them.
    public static void QuietFramework(ILoggingBuilder logging)
    {
        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // The longer category prefix wins over the rule above. A later rule for this same category
        // replaces this one, which is how the embedded server raises it to Warning.
        logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
    }

    public static void ConfigurePipeline(WebApplication app)
    {
        // Must come first: it rewrites the remote address that the rate limiter partitions by and
        // the geolocation answer looks up.
        if (app.Services.GetRequiredService<IOptions<BackendSettings>>().Value.TrustForwardedHeaders)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            // The default lists admit only loopback senders; with both empty the sender's address
            // is not checked, so a proxy on another host works too.
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            app.UseForwardedHeaders(forwarded);
        }
        // Sits outside the exception handler, so when control returns to it a failed call already
        // has its error response.
        app.UseMiddleware<RequestLog>();
        app.UseExceptionHandler(failed => failed.Run(context =>
        {
            var error = context.Features.Get<Microsoft.AspNetCore.Diagnostics.IExceptionHandlerFeature>()?.Error;
            if (StoreBusy.IsBusy(error))
            {
                var retry = context.RequestServices.GetRequiredService<IOptions<BackendSettings>>().Value.Limits.BusyRetryAfter;
                // At least 1, so that a zero or negative setting still asks for a pause; 2.5
                // seconds becomes 3.
                context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retry.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                return ApiErrors.WriteAsync(context, BackendErrorCode.ServiceBusy, "The service is busy; try again shortly.");
            }
            return ApiErrors.WriteAsync(context, BackendErrorCode.InternalError, "The service could not answer this call; try again.");
        }));
        // Acts only on error statuses without a body, such as an unmatched path, so error answers
        // already written by endpoints or the limiter stay as they are.
        app.UseStatusCodePages(context =>
        {
            var response = context.HttpContext.Response;
            return ApiErrors.WriteAsync(context.HttpContext, ApiErrors.CodeForStatus(response.StatusCode),
                response.StatusCode == StatusCodes.Status404NotFound || response.StatusCode == StatusCodes.Status405MethodNotAllowed
                    ? "There is no such call: " + context.HttpContext.Request.Method + " " + context.HttpContext.Request.Path + "."
                    : "The request was refused (HTTP " + response.StatusCode.ToString(CultureInfo.InvariantCulture) + ").");
        });
        app.UseRouting();
        // Must follow routing, because the policy to apply is read from the endpoint that routing
        // selected.
        app.UseRateLimiter();

        var v1 = app.MapGroup("/" + WireFormat.Version);
        // Mapped on the group itself, outside the session filter, since these calls are made
        // before the caller has a session.
        LoginEndpoints.Map(v1);
        IdentityEndpoints.Map(v1);
        // The one session filter from the container: the typed overload would compile a constructor
        // expression at start (about 35 ms) to make a new filter for every call.
        var session = v1.MapGroup(string.Empty).AddEndpointFilterFactory((endpoint, next) =>
        {
            // Resolved once while an endpoint is being built, then shared by its concurrent calls,
            // so SessionFilter must not keep state of a single request in its fields.
            var filter = endpoint.ApplicationServices.GetRequiredService<SessionFilter>();
            return invocation => filter.InvokeAsync(invocation, next);
        });
        LinkEndpoints.Map(session);
        PlayerEndpoints.Map(session);
        TitleEndpoints.Map(session);
        StoreEndpoints.Map(session);
        // Mapped on the application, so this call and the health check have neither the version
        // prefix nor the session filter.
        GeolocationEndpoint.Map(app);
        app.MapGet("/health", HealthAsync);
    }

    private static async Task<IResult> HealthAsync(IBackendStore store, ILoggerFactory loggers)
    {
        try
        {
            // The result is dropped; the read itself is the probe that shows whether the store
            // answers.
            await store.GetTitleDataAsync();
            return Results.Json(new { status = "ok" }, WireFormat.Json);
        }
#pragma warning disable CA1031 // any storage failure means "unhealthy", whatever its type
        catch (Exception e)
#pragma warning restore CA1031
        {
            // The cause goes to the log only; the caller sees just the status and a 503.
            loggers.CreateLogger("Trevallo.Backend.Health").LogError(e, "The health check could not reach the store");
            return Results.Json(new { status = "unavailable" }, WireFormat.Json, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    /// <summary>
    /// Used by the options validation and by BackendServer before it creates any folder. Null gives
    /// false, and only ASCII counts: "ab12C" passes, "ab-12" and "é1234" do not.
    /// </summary>
    public static bool IsTitleId(string? titleId) =>
        titleId is { Length: 5 } && titleId.All(char.IsAsciiLetterOrDigit);
}
