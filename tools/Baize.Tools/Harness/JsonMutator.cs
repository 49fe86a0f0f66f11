/*
 * Damages a JSON text in one to three random steps and describes each of them. Mutate either hands
 * the text to Raw, which breaks it at byte or character level and ends the run of steps, or parses
 * it and lets Tree change one place in the token tree. The tree is turned back into text after
 * each step, so the next one works on the changed document. Every choice is drawn from the Random
 * passed in, so the same text and generator state give the same result, and adding or reordering
 * draws changes what a seed produces.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Baize.Tools.Harness;

/// <summary>
/// Seeded mutations of a JSON text: numbers set to extremes (NaN, infinities, 1e30, the float and int
/// limits, 0, negatives), members removed, values swapped for null or another type, array entries
/// repeated (up to 10,000 times) or swapped, and raw damage to the text (cut short, bytes flipped,
/// garbage inserted). <see cref="Mutate"/> says in words what it did.
/// </summary>
public sealed class JsonMutator(Random random)
{
    /// <summary>
    /// Kept as text so that the parser decides the token type: "0" becomes an integer and "1e30" a
    /// float. Json.NET also accepts NaN and the infinities, which standard JSON does not have.
    /// 1e300 fits a double but is beyond the range of a float.
    /// </summary>
    private static readonly string[] Extremes =
        ["NaN", "Infinity", "-Infinity", "1e30", "-1e30", "3.4e38", "-3.4e38", "1e300", "0", "-1", "-5", "2147483647", "-2147483648", "1e-40", "5", "1000"];

    public string Mutate(string text, out string what)
    {
        var done = new List<string>();
        var steps = 1 + random.Next(3);
        for (var s = 0; s < steps; s++)
        {
            // One step in six, on average, damages the raw text.
            if (random.Next(6) == 0)
            {
                text = Raw(text, out var raw);
                done.Add(raw);
                break; // a damaged text is no longer JSON to walk
            }
            JToken root;
            // A text that does not parse ends the steps and is returned as it stands; if that
            // happens on the first step, the description is empty.
            try { root = JToken.Parse(text); }
            catch (JsonException) { break; }
            done.Add(Tree(root));
            text = root.ToString(Formatting.None);
        }
        what = string.Join("; ", done);
        return text;
    }

    private string Tree(JToken root)
    {
        // The candidates are collected into lists before anything changes, because the tree must
        // not be altered while it is being walked. A root that is a plain value has no descendants
        // and stands alone.
        var all = root is JContainer c ? c.DescendantsAndSelf().ToList() : [root];
        var numbers = all.Where(t => t.Type is JTokenType.Integer or JTokenType.Float).ToList();
        var props = all.OfType<JProperty>().ToList();
        var arrays = all.OfType<JArray>().Where(a => a.Count > 0).ToList();
        // Two of the six draws go to extreme numbers. A case whose guard fails falls to the
        // default: in a document without arrays, draws 4 and 5 change a number instead.
        switch (random.Next(6))
        {
            case 0 or 1 when numbers.Count > 0:
            {
                var n = numbers[random.Next(numbers.Count)];
                var v = Extremes[random.Next(Extremes.Length)];
                // The path is read before Replace, because a token taken out of the tree no longer
                // knows where it was.
                var path = n.Path;
                n.Replace(JToken.Parse(v));
                return $"{path} = {v}";
            }
            case 2 when props.Count > 0:
            {
                var p = props[random.Next(props.Count)];
                var path = p.Path;
                p.Remove();
                return $"removed {path}";
            }
            case 3 when props.Count > 0:
            {
                var p = props[random.Next(props.Count)];
                JToken[] others = [JValue.CreateNull(), new JValue("x"), new JObject(), new JArray(), new JValue(true), new JValue(-1)];
                var v = others[random.Next(others.Length)];
                // The property stays in the tree and only its value changes, so its path can still
                // be read afterwards.
                p.Value = v;
                return $"{p.Path} = {v.ToString(Formatting.None)}";
            }
            case 4 when arrays.Count > 0:
            {
                var a = arrays[random.Next(arrays.Count)];
                int[] counts = [1, 2, 15, 100, 10000];
                var k = counts[random.Next(counts.Length)];
                // The entry is chosen once, before the loop, so every copy is of the same one.
                // Each is a clone, because a token has a single place in a tree.
                var item = a[random.Next(a.Count)];
                for (var i = 0; i < k; i++) a.Add(item.DeepClone());
                return $"{a.Path}: an entry repeated {k} times";
            }
            case 5 when arrays.Count > 0:
            {
                var a = arrays[random.Next(arrays.Count)];
                if (a.Count < 2) goto default;
                // Both entries are cloned before either slot is written, so the first assignment
                // cannot overwrite what the second one needs.
                int i = random.Next(a.Count), j = random.Next(a.Count);
                (a[i], a[j]) = (a[j].DeepClone(), a[i].DeepClone());
                return $"{a.Path}: entries {i} and {j} swapped";
            }
            default:
                if (numbers.Count == 0) return "unchanged";
                var m = numbers[random.Next(numbers.Count)];
                // Gives a value from -50 up to but not including 50; a draw of 0.75 becomes 25.
                // The invariant culture keeps the decimal point that the JSON parser expects.
                var r = (random.NextDouble() * 100 - 50).ToString("R", CultureInfo.InvariantCulture);
                var at = m.Path;
                m.Replace(JToken.Parse(r));
                return $"{at} = {r}";
        }
    }

    private string Raw(string text, out string what)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        switch (random.Next(3))
        {
            case 0:
            {
                // The + 1 makes both ends possible: 0 leaves an empty text and the full length
                // leaves it whole. A cut inside a multi-byte character decodes to a replacement
                // character.
                var at = random.Next(bytes.Length + 1);
                what = $"cut at byte {at}";
                return Encoding.UTF8.GetString(bytes, 0, at);
            }
            case 1:
            {
                var n = 1 + random.Next(8);
                // The length test keeps an empty text from being indexed. Bytes that no longer
                // form valid UTF-8 come back as replacement characters, so the damage does not
                // make decoding throw.
                for (var i = 0; i < n && bytes.Length > 0; i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                what = $"{n} bytes flipped";
                return Encoding.UTF8.GetString(bytes);
            }
            default:
            {
                var junk = new StringBuilder();
                var n = 1 + random.Next(20);
                // The upper bound is exclusive, so the characters run from 1 to 0x24F: control
                // characters can occur, but neither the null character nor half a surrogate pair.
                for (var i = 0; i < n; i++) junk.Append((char)random.Next(1, 0x250));
                var at = random.Next(text.Length + 1);
                what = $"{n} characters inserted at {at}";
                return text.Insert(at, junk.ToString());
            }
        }
    }
}
