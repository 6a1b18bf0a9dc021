using System.Security.Cryptography;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace SeaSweep.Server.Auth;

/// <summary>
/// The local identity provider of development and embedded runs: it signs ID tokens (RS256) for a local
/// profile, and the server verifies them exactly like those of any other configured provider.
/// </summary>
internal sealed class DevIdentityProvider
{
    public const string ProviderName = "dev";

    private readonly DevIdentityOptions options;
    private readonly TimeProvider time;
    private readonly SigningCredentials credentials;
    private readonly JsonWebTokenHandler handler = new() { SetDefaultTimesOnTokenCreation = false };

    public DevIdentityProvider(DevIdentityOptions options, string dataFolder, TimeProvider time)
    {
        this.options = options;
        this.time = time;
        var rsa = RSA.Create();
        // A configured key lets every instance verify the ID tokens the others issued.
        string pem = options.PrivateKey.Length > 0 ? options.PrivateKey : SecretFile.LoadOrCreate(Path.Combine(dataFolder, options.KeyFile), () =>
        {
            using var fresh = RSA.Create(2048);
            return fresh.ExportPkcs8PrivateKeyPem();
        });
        rsa.ImportFromPem(pem);
        var key = new RsaSecurityKey(rsa);
        key.KeyId = Base64UrlEncoder.Encode(key.ComputeJwkThumbprint());
        SigningKey = key;
        credentials = new SigningCredentials(key, SecurityAlgorithms.RsaSha256);
        PublicJwk = JsonWebKeyConverter.ConvertFromRSASecurityKey(new RsaSecurityKey(rsa.ExportParameters(false)) { KeyId = key.KeyId });
    }

    public string Issuer => options.Issuer;
    public string Audience => options.Audience;
    public RsaSecurityKey SigningKey { get; }
    public JsonWebKey PublicJwk { get; }

    public string IssueIdToken(string playerId, string name)
    {
        DateTime now = time.GetUtcNow().UtcDateTime;
        return handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = options.Issuer,
            Audience = options.Audience,
            IssuedAt = now,
            NotBefore = now,
            Expires = now.AddMinutes(Math.Max(1, options.TokenLifetimeMinutes)),
            Claims = new Dictionary<string, object>
            {
                [JwtRegisteredClaimNames.Sub] = playerId,
                [JwtRegisteredClaimNames.Name] = name,
            },
            SigningCredentials = credentials,
        });
    }
}
