using System.Security.Cryptography;
using System.Text;
using Responder.Engine;

// Usage: StoreWriter <folder>
// Saves ever-changing preferences into <folder> until killed. Each save holds a large
// string together with its length and hash so a reader can tell a torn write from a whole one.
if (args.Length != 1) { Console.Error.WriteLine("usage: StoreWriter <folder>"); return 2; }

// The parent reads this process's standard output line by line.
var output = Console.Out;
var log = new Log();
var store = new KeyValueStore(new FileStorage(args[0]), log);
foreach (var line in log.Snapshot())
    if (line.Level != LogLevel.Info) output.WriteLine("LOG " + line.Level + " " + line.Text);
output.WriteLine("ready");
output.Flush();

// The bulk is made once so that nearly all of the loop's time is spent saving, where a
// kill can do damage.
var rng = new Random(Environment.ProcessId); // a different size each run, any of them will do
var bulk = new StringBuilder();
int length = rng.Next(100_000, 400_000);
for (int c = 0; c < length; c++) bulk.Append((char)rng.Next(0x20, 0x7F));
bulk.Append("ünïcödé ✓");
var tail = bulk.ToString();

for (int i = store.GetInt("counter") + 1; ; i++)
{
    var text = i + "|" + tail[..^(i % 1000)];
    store.SetInt("counter", i);
    store.SetString("text", text);
    store.SetInt("length", text.Length);
    store.SetString("hash", StoreWriterHash.Of(text));
    store.SetFloat("fraction", i / 7f);
    if (!store.Save()) { output.WriteLine("save failed"); return 1; }
}

static class StoreWriterHash
{
    public static string Of(string s) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(s)));
}
