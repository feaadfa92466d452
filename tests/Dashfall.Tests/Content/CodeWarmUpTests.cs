using Dashfall.Content;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Level;

namespace Dashfall.Tests.Content;

public sealed class CodeWarmUpTests
{
    [Fact]
    public void Every_assembly_the_game_warms_compiles_through_without_an_exception_escaping()
    {
        // The warm-up runs on a thread of its own, where an escaping exception would end the game: every method the
        // game holds, generic ones included, must compile or be passed over.
        int compiled = CodeWarmUp.Compile([typeof(Scene).Assembly, PhysicsWorld.PackageAssembly, typeof(SectorManager).Assembly,
            typeof(GameScene).Assembly]);

        // Thousands: an enumeration that found nothing to compile would warm nothing.
        Assert.InRange(compiled, 5000, int.MaxValue);
    }
}
