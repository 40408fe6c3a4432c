/*
 * Pins down which names CredentialMask treats as credentials and how it hides their values in
 * addresses and header dumps. Matching ignores case and finds the credential word inside longer
 * names.
 */
namespace Qim.Tests.Http;

public sealed class CredentialMaskTests
{
    [Theory]
    [InlineData("token", true)]
    [InlineData("Authorization", true)]
    [InlineData("Proxy-Authorization", true)]
    [InlineData("Cookie", true)]
    [InlineData("X-Access-Token", true)]
    [InlineData("api_key", true)]
    [InlineData("ClientSecret", true)]
    [InlineData("x-password", true)]
    [InlineData("Accept", false)]
    [InlineData("uid", false)]
    [InlineData("app_ver", false)]
    [InlineData("host", false)]
    public void Credential_names_are_recognised(string name, bool credential) => Assert.Equal(credential, CredentialMask.IsCredential(name));

    /// <summary>
    /// Only the value is replaced. In the last row api%5Fkey decodes to api_key and is recognised,
    /// yet the name keeps its escaped spelling, and the valueless flag stays as it is.
    /// </summary>
    [Theory]
    [InlineData("http://h/p", "http://h/p")]
    [InlineData("http://h/p?uid=1&token=abc", "http://h/p?uid=1&token=***")]
    [InlineData("http://h/p?access_token=abc&x=2#frag", "http://h/p?access_token=***&x=2#frag")]
    [InlineData("http://h/p?api%5Fkey=s&flag", "http://h/p?api%5Fkey=***&flag")]
    public void Credential_query_values_are_masked_in_addresses(string url, string logged) => Assert.Equal(logged, CredentialMask.Url(url));

    [Fact]
    public void Headers_become_one_json_object_with_credentials_masked()
    {
        // Absent headers give empty text rather than an empty JSON object.
        Assert.Equal("", CredentialMask.HeadersJson(null));
        Assert.Equal("{\"uid\":\"7\",\"token\":\"***\"}", CredentialMask.HeadersJson(new Dictionary<string, string> { ["uid"] = "7", ["token"] = "t" }));
    }
}
