/*
 * Checks that an object kept in a static field reads as dead once its engine is disposed, even
 * while a newer engine is running and creating live objects.
 */
using Skidline.Engine.Objects;

namespace Skidline.Engine.Tests.Objects;

public class EngineShutdownLivenessTests
{
    private static GameObject? leftOver;

    [Fact]
    public void Objects_of_an_engine_that_has_shut_down_read_as_dead()
    {
        using (new TestEngine())
        {
            leftOver = new GameObject("singleton");
            Assert.True(leftOver.IsAlive());
        }

        using var next = new TestEngine();
        Assert.False(leftOver.IsAlive());
        Assert.True(leftOver == null);
        Assert.False(leftOver);
        Assert.True(new GameObject("fresh"));
    }
}
