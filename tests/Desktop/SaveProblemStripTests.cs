/*
 * Drives the strip in a headless host whose storage can be told to fail. The test changes a stored
 * value, steps the host so that the save is tried and the strip updated, then checks the strip's
 * text, its object in the scene and the shared log.
 */
using System.Numerics;
using Responder.Desktop;
using Responder.Engine;

namespace Responder.Tests.Desktop;

/// <summary>The strip that says the progress is not being saved: when it shows, what it says, what it leaves alone.</summary>
[Collection("Engine")]
public class SaveProblemStripTests
{
    /// <summary>
    /// Only writes fail, with the exception held in Fail; reading, moving and looking up go on as
    /// usual. Null lets writes through to memory.
    /// </summary>
    private sealed class SwitchableStorage : IStorage
    {
        public Exception? Fail;
        private readonly MemoryStorage _inner = new();
        public string ReadText(string name) => _inner.ReadText(name);
        public void WriteAtomic(string name, string text, string? backupName = null)
        {
            if (Fail != null) throw Fail;
            _inner.WriteAtomic(name, text, backupName);
        }
        public void MoveAside(string name, string newName) => _inner.MoveAside(name, newName);
        public bool Exists(string name) => _inner.Exists(name);
    }

    [Fact]
    public void The_strip_shows_while_saves_fail_goes_when_one_works_and_never_takes_a_touch()
    {
        var storage = new SwitchableStorage();
        var log = new Log();
        using var host = new HeadlessHost(store: new KeyValueStore(storage, log), log: log);
        var strip = SaveProblemStrip.Install(host.Runtime);
        var canvas = UI.Canvas("Screen");
        UI.Button(canvas, "UnderTheStrip", "x", new Vector2(0f, -8f), new Vector2(200f, 16f), Color.white, null, anchor: Anchor.Top);
        host.Step(2);
        Assert.Null(strip.ShownText);
        Assert.Null(GameObject.Find(SaveProblemStrip.ObjectName));

        storage.Fail = new IOException("No space left on device", 28);
        host.Runtime.Store.SetInt("coins", 5);
        host.Step(2);
        Assert.Equal("Progress cannot be saved: the disk is full", strip.ShownText);
        Assert.NotNull(GameObject.Find(SaveProblemStrip.ObjectName));
        // Still one line after two steps: the log tells of the problem once, not once per frame.
        Assert.Equal(1, log.Count("[store] Shown to the player: Progress cannot be saved: the disk is full"));
        Assert.NotNull(host.Runtime.UI.FindClickableButton("UnderTheStrip"));

        // Scenes come and go; the strip stays.
        host.Register("Next", Steps);
        host.Runtime.Scenes.Load("Next");
        host.Step(3);
        Assert.Equal("Progress cannot be saved: the disk is full", strip.ShownText);

        // No value is changed after this, so the strip can only go away if the store tries the
        // failed save again by itself.
        storage.Fail = null;
        host.Step(2);
        Assert.Null(strip.ShownText);
        Assert.Equal(1, log.Count("Progress is saved again"));

        storage.Fail = new IOException(new string('x', 200));
        host.Runtime.Store.SetInt("coins", 7);
        host.Step(2);
        Assert.StartsWith("Progress cannot be saved: xxx", strip.ShownText);
        Assert.EndsWith("…", strip.ShownText);
        // The fixed opening takes 26 characters, so at most 52 of the 200 x's fit in front of the
        // ellipsis.
        Assert.True(strip.ShownText!.Length < 80, "the strip is one short line; the log has the whole reason");
    }

    /// <summary>
    /// The smallest scene body: it builds nothing and yields once.
    /// </summary>
    private static IEnumerable<float> Steps() { yield return 1f; }
}
