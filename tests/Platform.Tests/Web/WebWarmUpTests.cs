using RuvevEzarKicking.Platform.Web;

namespace RuvevEzarKicking.Platform.Tests.Web;

public sealed class WebWarmUpTests
{
    [Fact]
    public void The_warm_up_request_is_answered_by_a_listener_of_its_own_each_time()
    {
        Assert.True(WebWarmUp.Run(TimeSpan.FromSeconds(30)));
        // and again: each run has a listener, port and queue of its own
        Assert.True(WebWarmUp.Run(TimeSpan.FromSeconds(30)));
    }
}
