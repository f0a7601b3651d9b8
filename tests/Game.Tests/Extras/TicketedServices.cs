using RuvevEzarKicking.Services;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Extras;

/// <summary>The game's real services knowing one single-sign-on ticket.</summary>
public sealed class TicketedServices : RunningServices
{
    public const string KnownTicket = "sso-ticket-4f1c9a7e";

    protected override void Configure(ServicesOptions options) => options.Tickets = [KnownTicket];
}
