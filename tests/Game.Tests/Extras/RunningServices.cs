using System.Security.Cryptography;
using System.Text;
using RuvevEzarKicking.Services;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Tests.Extras;

/// <summary>The game's real services on a free loopback port, with their own data folder and one known ticket.</summary>
public sealed class RunningServices : IAsyncLifetime
{
    public const string KnownTicket = "sso-ticket-4f1c9a7e";

    private readonly string _dataDir = Directory.CreateTempSubdirectory("extras-services-").FullName;

    public GameServices Services { get; private set; } = null!;

    public async Task InitializeAsync() =>
        Services = await GameServices.StartAsync(new ServicesOptions { DataDir = _dataDir, Tickets = [KnownTicket] });

    /// <summary>The nickname the service stored for a ticket's profile, read from its own storage.</summary>
    public async Task<string?> StoredNicknameAsync(string ticket)
    {
        await using var store = ScoreStoreFactory.Create(null, _dataDir);
        await store.InitializeAsync(CancellationToken.None);
        var profileKey = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));
        return await store.GetNicknameAsync(profileKey, CancellationToken.None);
    }

    public async Task DisposeAsync()
    {
        await Services.DisposeAsync();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
