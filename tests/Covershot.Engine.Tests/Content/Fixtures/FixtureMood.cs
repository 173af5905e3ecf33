/*
 * Gives enum fields two names to accept, which reports list in this order.
 */
namespace Covershot.Engine.Tests.Content.Fixtures;

public enum FixtureMood
{
    Calm,
    Angry,
}
