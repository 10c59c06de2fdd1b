using Trevallo.Tests.Util;
using System.Runtime.CompilerServices;
using Trevallo.Backend.Store;
using Trevallo.Tests.Cloud;

namespace Trevallo.Tests.Store;

/// <summary>
/// One game run's store: a headless host, a back-end client signed in as a device of the test's
/// service, the purchasing module bound to it, and a recording listener. Answers come in real time,
/// so waits step the clock and give the network a moment each frame.
/// </summary>
internal sealed class StoreRig : IDisposable
{
    public static readonly string[] ShopProducts = ["pack1", "pack2", "pack3", "pack4", "pack5", "pack6", "starter", "expert"];


    private readonly CloudService service;

    public StoreRig(CloudService service, string? deviceId = null, Uri? address = null, string? titleId = null)
    {
        this.service = service;
        Host = new HeadlessHost();
        Client = new BackendClient(address ?? service.Address, titleId ?? CloudOptions.DefaultTitleId, TimeSpan.FromSeconds(5));
        DeviceId = deviceId ?? "store-device-" + Guid.NewGuid().ToString("N");
    }

    public HeadlessHost Host { get; }

    public BackendClient Client { get; }

    public string DeviceId { get; }

    public RecordingStoreListener Listener { get; } = new();

    public string PlayerId { get; private set; } = "";

    public IStoreController Controller => Listener.Controller ?? throw new InvalidOperationException("The store is not initialised.");

    public PaymentSheet? Sheet => ((DesktopStore)Controller).Sheet;

    /// <summary>Signs in (creating the account the first time) and binds the purchasing module to the session.</summary>
    public StoreRig LoggedIn()
    {
        LoginResult? result = null;
        BackendError? error = null;
        Client.LoginWithAndroidDeviceID(DeviceId, null, true, false, r => result = r, e => error = e);
        Pump(() => result is not null || error is not null);
        Assert.True(error is null, "the login failed: " + error?.GenerateErrorReport());
        PlayerId = result!.PlayFabId;
        StandardPurchasingModule.Instance().Bind(Client, TimeSpan.FromSeconds(5));
        return this;
    }

    /// <summary>Starts the store for the products, as the Android handler registers them, and waits for its answer.</summary>
    public StoreRig Initialized(params string[] products)
    {
        var builder = ConfigurationBuilder.Instance(StandardPurchasingModule.Instance());
        foreach (var id in products.Length > 0 ? products : ShopProducts)
        {
            var ids = new IDs();
            ids.Add(id, "GooglePlay");
            builder.AddProduct(id, ProductType.Consumable, ids);
        }
        StorePurchasing.Initialize(Listener, builder);
        Pump(() => Listener.Answers > 0);
        return this;
    }

    public void Pump(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string text = "",
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
        => RealTimePumping.Pump(Host, condition, text, file, line);

    /// <summary>Lets every answer still travelling arrive.</summary>
    public void Settle(int frames = 40)
        => RealTimePumping.Settle(Host, frames);

    /// <summary>Opens the sheet for the product and waits until Buy can be tapped.</summary>
    public PaymentSheet OpenSheet(string product)
    {
        Controller.InitiatePurchase(product);
        Pump(() => Sheet is { BuyButton.Interactable: true });
        return Sheet!;
    }

    /// <summary>The operator's store command on the service's database; fails the test unless it succeeds.</summary>
    public string Operator(params string[] args) => Operator(service, args);

    /// <inheritdoc cref="Operator(string[])"/>
    public static string Operator(CloudService service, params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var exit = StoreCommand.RunAsync([.. args, "--Backend:TitleId=" + CloudOptions.DefaultTitleId,
            "--Backend:Storage:SqlitePath=" + Path.Combine(service.Directory, Trevallo.Backend.Hosting.BackendServer.DatabaseFileName),
            "--Backend:Identity:KeyDirectory=" + service.Directory], output, errors).GetAwaiter().GetResult();
        Assert.True(exit == 0, $"store {string.Join(' ', args)}: {errors}");
        return output.ToString();
    }

    /// <summary>The transaction as the service holds it, read with this player's session.</summary>
    public StoreTransaction Transaction(string transactionId) => Transaction(Client, transactionId);

    /// <summary>The transaction as the service holds it, read with the client's session.</summary>
    public static StoreTransaction Transaction(BackendClient client, string transactionId)
    {
        using var http = new HttpClient { BaseAddress = client.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/store/purchases/" + transactionId);
        request.Headers.Add(WireFormat.TitleIdHeader, client.TitleId);
        request.Headers.Add(WireFormat.TicketHeader, client.SessionTicket);
        using var response = http.Send(request);
        Assert.True(response.IsSuccessStatusCode, "reading " + transactionId + ": HTTP " + (int)response.StatusCode);
        return System.Text.Json.JsonSerializer.Deserialize<StoreTransaction>(response.Content.ReadAsStream(), WireFormat.Json)!;
    }

    public void Dispose()
    {
        Client.Dispose();
        Host.Dispose();
    }
}
