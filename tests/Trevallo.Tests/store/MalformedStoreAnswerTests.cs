/*
 * Drives the store kit against a loopback HTTP server that returns broken answers and checks what
 * reaches the game's listener. Each test gives the server a path-to-answer table, creates the
 * headless host, then calls Initialize, which binds the shared purchasing module to the server and
 * starts the store. Pump steps frames until the listener has an answer; ten more frames follow, so
 * a second answer or a late delivery would be recorded before the asserts. The server is also the
 * back-end session, so the module takes its address, title and ticket from it.
 */
using System.Net;
using System.Text;

namespace Trevallo.Tests.Store;

/// <summary>A store service that answers nonsense: the kit gives its one answer and delivers nothing it cannot check.</summary>
[Collection("Host")]
public sealed class MalformedStoreAnswerTests
{
    /// <summary>
    /// Sells pack1, the one product Initialize registers, so the store starts and only the owed
    /// list is left to judge.
    /// </summary>
    private const string GoodCatalogue =
        """{"products":[{"productId":"pack1","kind":"consumable","title":"25,000 Chips","description":"","price":1.99,"currency":"USD","priceText":"$1.99","available":true}],"receiptKey":"AAAA"}""";

    /// <summary>
    /// A null reason stands for success: a product with just an ID and availability still starts
    /// the store, so Answers is 1 and InitFailures is empty.
    /// </summary>
    [Theory]
    [InlineData(200, "not json", InitializationFailureReason.PurchasingUnavailable)]
    [InlineData(200, "", InitializationFailureReason.PurchasingUnavailable)]
    [InlineData(200, """{"products":[null]}""", InitializationFailureReason.PurchasingUnavailable)]
    [InlineData(200, """{"products":null}""", InitializationFailureReason.NoProductsAvailable)]
    [InlineData(200, """{"products":[{"productId":"pack1","available":true}]}""", null)]
    [InlineData(502, "<html>bad gateway</html>", InitializationFailureReason.PurchasingUnavailable)]
    public void A_malformed_catalogue_gives_one_initialisation_answer_and_no_crash(int status, string body, InitializationFailureReason? reason)
    {
        using var server = new CannedStore(new() { ["/v1/store/products"] = (status, body), ["/v1/store/purchases/owed"] = (200, "{}") });
        using var host = new HeadlessHost();
        var listener = Initialize(server);
        Pump(host, () => listener.Answers > 0);
        host.StepFrames(10);
        Assert.Equal(1, listener.Answers);
        Assert.Equal(reason is null ? [] : [reason.Value], listener.InitFailures);
    }

    [Fact]
    public void Owed_transactions_that_are_broken_or_carry_a_receipt_that_does_not_verify_are_not_delivered()
    {
        using var server = new CannedStore(new()
        {
            ["/v1/store/products"] = (200, GoodCatalogue),
            ["/v1/store/purchases/owed"] = (200, """{"transactions":[null,{"productId":"pack1"},{"transactionId":"T1","productId":"pack1","state":"delivered","receipt":"tr1.forged.sig"},{"transactionId":"T2","productId":"gold","state":"delivered"}]}"""),
        });
        using var host = new HeadlessHost();
        var listener = Initialize(server);
        Pump(host, () => listener.Answers > 0);
        host.StepFrames(10);
        // A delivery or a failure would add its own entry to Calls, so this one entry rules out
        // both.
        Assert.Equal(["initialized"], listener.Calls);
    }

    private static RecordingStoreListener Initialize(CannedStore server)
    {
        // Bound before Initialize, since an unbound module answers PurchasingUnavailable without
        // asking the server.
        StandardPurchasingModule.Instance().Bind(server, TimeSpan.FromSeconds(2));
        var listener = new RecordingStoreListener();
        StorePurchasing.Initialize(listener, ConfigurationBuilder.Instance(StandardPurchasingModule.Instance()).AddProduct("pack1", ProductType.Consumable));
        return listener;
    }

    private static void Pump(HeadlessHost host, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(condition(), "the store did not answer");
    }

    /// <summary>A loopback HTTP server answering each path with a fixed status and body, and a session to reach it.</summary>
    private sealed class CannedStore : IBackendSession, IDisposable
    {
        private readonly HttpListener http = new();
        private readonly Dictionary<string, (int Status, string Body)> answers;

        public CannedStore(Dictionary<string, (int Status, string Body)> answers)
        {
            this.answers = answers;
            var port = FreePort();
            BaseAddress = new Uri($"http://127.0.0.1:{port}/");
            http.Prefixes.Add(BaseAddress.AbsoluteUri);
            http.Start();
            // Start must come first, because the loop ends at once on a listener that is not
            // listening.
            _ = ServeAsync();
        }

        public Uri BaseAddress { get; }

        public string TitleId => "7E1A0";

        public string? SessionTicket => "ticket";

        public Task<bool> RenewSessionAsync(string? expiredTicket) => Task.FromResult(false);

        private async Task ServeAsync()
        {
            while (http.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await http.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                {
                    // Dispose closes the listener while a request is awaited, which throws here
                    // and ends the loop.
                    return;
                }
                // Looked up by path without the query; a path outside the table gets 404 and an
                // empty body.
                var (status, body) = answers.GetValueOrDefault(context.Request.Url!.AbsolutePath, (404, ""));
                context.Response.StatusCode = status;
                var bytes = Encoding.UTF8.GetBytes(body);
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
        }

        private static int FreePort()
        {
            // Port 0 lets the system pick a free port; disposing the probe on return releases it
            // for the HTTP prefix.
            using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            return ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        public void Dispose() => http.Close();
    }
}
