/*
 * Tests how objects and components are looked up: in which order, with or without inactive
 * objects, and into a list supplied by the caller. The tests build small trees in a headless host
 * and compare names or whole lists. A private empty behaviour serves as the thing to find, so the
 * engine's own components cannot affect the results. The last test covers tags and layers, which
 * accept only defined values.
 */
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Tests.Hosting;

public sealed class FindTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Marker : Behaviour;

    [Fact]
    public void Finds_follow_scene_order_depth_first_and_skip_inactive_objects()
    {
        EngineRuntime rt = host.Runtime;
        GameObject a = rt.CreateObject("a");
        GameObject a1 = rt.CreateObject("a1", a.Transform);
        GameObject a2 = rt.CreateObject("a2", a.Transform);
        GameObject b = rt.CreateObject("b");
        GameObject hidden = rt.CreateObject("hidden", b.Transform);
        foreach (GameObject go in new[] { b, a2, a, hidden, a1 }) go.AddComponent<Marker>();   // added out of order
        hidden.SetActive(false);
        // The hidden object is tagged too, so its absence from the tag search below is due to its
        // being inactive.
        foreach (GameObject go in new[] { a1, b, hidden }) go.Tag = Tags.Enemy;
        GameObject survivor = rt.CreateObject("survivor");
        survivor.AddComponent<Marker>();
        // This takes the object out of the ordinary scene order: it was made before c, yet is
        // found after it.
        rt.DontDestroyOnLoad(survivor);
        GameObject c = rt.CreateObject("c");
        c.AddComponent<Marker>();

        string Names(IEnumerable<GameObject> objects) => string.Join(",", objects.Select(o => o.Name));
        Assert.Equal("a,a1,a2,b,c,survivor", Names(rt.FindObjectsOfType<Marker>().Select(m => m.GameObject)));
        // Hidden comes between b and c because it is a child of b, and children are visited before
        // the next root.
        Assert.Equal("a,a1,a2,b,hidden,c,survivor", Names(rt.FindObjectsOfType<Marker>(includeInactive: true).Select(m => m.GameObject)));
        Assert.Equal("a1,b", Names(rt.FindGameObjectsWithTag(Tags.Enemy)));
        // Both a1 and b match; the single search returns the first in scene order.
        Assert.Same(a1, rt.FindWithTag(Tags.Enemy));
        Assert.Null(rt.FindWithTag(Tags.Ground));
    }

    // Each query fills a caller's buffer; the case runs it on a buffer left full by an earlier call.
    public static TheoryData<string> BufferQueries => new() { "FindObjectsOfType", "FindObjectsOfType inactive", "GetComponents", "GetComponentsInChildren", "GetComponentsInChildren inactive" };

    [Theory, MemberData(nameof(BufferQueries))]
    public void A_reused_buffer_holds_only_this_calls_results(string query)
    {
        EngineRuntime rt = host.Runtime;
        GameObject root = rt.CreateObject("root");
        GameObject child = rt.CreateObject("child", root.Transform);
        GameObject off = rt.CreateObject("off", root.Transform);
        foreach (GameObject go in new[] { root, child, off }) go.AddComponent<Marker>();
        off.SetActive(false);
        // The last query name is handled by the default branch, and so is any name without a case,
        // so a new query needs its own case here.
        void Fill(List<Marker> buffer)
        {
            switch (query)
            {
                case "FindObjectsOfType": rt.FindObjectsOfType(buffer); break;
                case "FindObjectsOfType inactive": rt.FindObjectsOfType(buffer, includeInactive: true); break;
                case "GetComponents": child.GetComponents(buffer); break;
                case "GetComponentsInChildren": root.GetComponentsInChildren(buffer); break;
                default: root.GetComponentsInChildren(buffer, includeInactive: true); break;
            }
        }
        var fresh = new List<Marker>();
        Fill(fresh);
        var reused = new List<Marker>();
        Fill(reused);
        // The second fill starts with a full list. For FindObjectsOfType the answer is root and
        // child, so a query that appended would leave 4 entries instead of 2.
        Fill(reused);
        // Without this, a query that found nothing would pass the comparison with two empty lists.
        Assert.NotEmpty(fresh);
        Assert.Equal(fresh, reused);

        // A stale entry of another query goes too.
        reused.Add(fresh[0]);
        Fill(reused);
        Assert.Equal(fresh, reused);
    }

    [Fact]
    public void Undefined_tags_and_layers_are_refused()
    {
        var go = new GameObject();
        Assert.Throws<ArgumentException>(() => go.Tag = "Enemies");
        // A layer is used as a bit position in an int mask, so 31 is the highest that fits.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = 32);
        // An unknown name gives -1 here instead of an exception, so callers have to check before
        // shifting by it.
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        Assert.Equal((1 << Layers.Cover) | (1 << Layers.LastBullet), Layers.GetMask("Cover", "LastBullet"));
    }
}
