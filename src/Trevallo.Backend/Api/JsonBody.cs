/*
 * Reads the whole request body into memory, up to the configured number of bytes, and deserializes
 * it to T. The result is a pair in which one side is null: callers test Value and, when it is
 * null, return Error as their answer. An oversized body can show up in the declared length, in the
 * running count or as the server's own 413, and gets the same answer each way.
 */
using System.Text.Json;
using Microsoft.Extensions.Options;
using Trevallo.Backend.Settings;
using Trevallo.Contracts;

namespace Trevallo.Backend.Api;

/// <summary>
/// Reads a request body as JSON within the size limit. Done here rather than by parameter binding,
/// so oversized and malformed bodies get the service's own error answers.
/// </summary>
internal static class JsonBody
{
    public static async Task<(T? Value, IResult? Error)> ReadAsync<T>(HttpContext context) where T : class
    {
        var limit = context.RequestServices.GetRequiredService<IOptions<BackendSettings>>().Value.Limits.MaxRequestBytes;
        var request = context.Request;
        // ContentLength is null for a chunked body; the comparison is then false and the count in
        // the loop enforces the limit.
        if (request.ContentLength > limit)
            return (null, TooLarge(limit));
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        try
        {
            while (true)
            {
                var read = await request.Body.ReadAsync(chunk, context.RequestAborted);
                if (read == 0)
                    break;
                // Tested before the write, so the buffer does not grow past the limit; a body of
                // exactly the limit passes.
                if (buffer.Length + read > limit)
                    return (null, TooLarge(limit));
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge(limit));
        }
        if (buffer.Length == 0)
            return (null, ApiErrors.Result(BackendErrorCode.InvalidParams, "The request needs a JSON body."));
        try
        {
            // GetBuffer returns the whole backing array, which can be longer than the content, so
            // it is cut to Length; unused bytes at the end would fail as JSON.
            var value = JsonSerializer.Deserialize<T>(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), WireFormat.Json);
            // The JSON literal null deserializes to null without an exception.
            return value is null
                ? (null, ApiErrors.Result(BackendErrorCode.InvalidParams, "The request body must be a JSON object."))
                : (value, null);
        }
        catch (JsonException e)
        {
            // The serializer's own message names .NET types; say where the body went wrong instead.
            var where = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : " at " + e.Path;
            return (null, ApiErrors.Result(BackendErrorCode.InvalidParams,
                "The request body is not valid JSON for this call" + where + (e.LineNumber is { } line ? $" (line {line + 1})" : "") + "."));
        }
    }

    private static IResult TooLarge(long limit) =>
        ApiErrors.Result(BackendErrorCode.RequestTooLarge, $"The request body is larger than {limit} bytes.");
}
