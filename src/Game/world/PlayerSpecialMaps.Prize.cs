using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Zav.Game.Worlds;

// The prize of a cleared run and its stored form.
public sealed partial class PlayerSpecialMaps
{
    /// <summary>One won item: the item definition's asset name and the amount.</summary>
    public struct PrizeItem
    {
        public string name;
        public int amount;
    }

    /// <summary>
    /// A won prize: gold and pearls to add, the world map and point the ship entered from, and the
    /// won items in the order of the definition's reward rows. It is stored as one JSON object with
    /// the keys "gold", "pearls", "returnMap", "returnPosition" ({"x", "y", "z"}) and "items"
    /// ([{"name", "amount"}]), in that order.
    /// </summary>
    public sealed class Prize
    {
        public long gold;
        public long pearls;
        public string returnMap = "";
        public Vector3 returnPosition;
        public List<PrizeItem> items = new();

        public string ToJson()
        {
            using var stream = new MemoryStream();
            using (var writer = new Utf8JsonWriter(stream))
            {
                writer.WriteStartObject();
                writer.WriteNumber("gold", gold);
                writer.WriteNumber("pearls", pearls);
                writer.WriteString("returnMap", returnMap);
                writer.WriteStartObject("returnPosition");
                writer.WriteNumber("x", returnPosition.X);
                writer.WriteNumber("y", returnPosition.Y);
                writer.WriteNumber("z", returnPosition.Z);
                writer.WriteEndObject();
                writer.WriteStartArray("items");
                foreach (var item in items)
                {
                    writer.WriteStartObject();
                    writer.WriteString("name", item.name);
                    writer.WriteNumber("amount", item.amount);
                    writer.WriteEndObject();
                }
                writer.WriteEndArray();
                writer.WriteEndObject();
            }
            return Encoding.UTF8.GetString(stream.ToArray());
        }

        /// <summary>The prize of a stored form; none for text that is not JSON of that shape (every key present, of its kind).</summary>
        public static Prize? FromJson(string? json)
        {
            if (string.IsNullOrWhiteSpace(json)) return null;
            try
            {
                using var document = JsonDocument.Parse(json);
                return Read(document.RootElement);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
            {
                return null;
            }
        }

        // The element accessors throw on a missing key or a value of another kind.
        static Prize Read(JsonElement root)
        {
            var position = root.GetProperty("returnPosition");
            var prize = new Prize
            {
                gold = root.GetProperty("gold").GetInt64(),
                pearls = root.GetProperty("pearls").GetInt64(),
                returnMap = root.GetProperty("returnMap").GetString() ?? throw new FormatException("returnMap is null"),
                returnPosition = new Vector3(position.GetProperty("x").GetSingle(), position.GetProperty("y").GetSingle(), position.GetProperty("z").GetSingle()),
            };
            foreach (var item in root.GetProperty("items").EnumerateArray())
                prize.items.Add(new PrizeItem { name = item.GetProperty("name").GetString() ?? throw new FormatException("an item name is null"), amount = item.GetProperty("amount").GetInt32() });
            return prize;
        }
    }
}
