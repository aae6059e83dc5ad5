namespace Piecefit.RewardServer.Tests;

/// <summary>Reading answers in tests.</summary>
public static class Http
{
    /// <summary>The body as a JSON object; fails the test when it is not one.</summary>
    public static async Task<JsonObject> Json(this HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        return JsonNode.Parse(text) as JsonObject ?? throw new Xunit.Sdk.XunitException($"not a JSON object: {text}");
    }

    /// <summary>Asserts the status and returns the JSON body.</summary>
    public static async Task<JsonObject> Expect(this Task<HttpResponseMessage> pending, HttpStatusCode status)
    {
        using var response = await pending;
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == status, $"expected {(int)status}, got {(int)response.StatusCode}: {text}");
        return JsonNode.Parse(text) as JsonObject ?? throw new Xunit.Sdk.XunitException($"not a JSON object: {text}");
    }
}
