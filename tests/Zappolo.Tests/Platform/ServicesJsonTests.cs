/*
 * Tests JsonReader in both directions: FromJson creates an object, FromJsonOverwrite fills an
 * existing one and ToJson writes one out. The nested types Order, Slice and Spot exist as mapping
 * targets that bring together the supported member kinds. JsonReader reports problems to the
 * engine log instead of throwing, so a test boots a host first and afterwards counts the errors or
 * warnings it collected. A wrong value inside good JSON costs a warning and leaves one member
 * alone; malformed JSON costs an error and leaves the whole target alone.
 */
using System;
using System.Collections.Generic;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    [Collection("engine")]
    public class ServicesJsonTests
    {
        public enum Topping { Cheese, Basil, Olive }

        public class Slice
        {
            public string name;
            public int weight;
        }

        /// <summary>
        /// A struct, unlike Slice: it is copied when read from its member, so the reader has to
        /// store the changed copy back into the owner for an overwrite to show.
        /// </summary>
        public struct Spot
        {
            public float x;
            public float y;
        }

        /// <summary>
        /// Holds one member for each kind the mapper must handle, plus some it must pass over:
        /// computed has no setter and secret is marked NonSerialized. The note starts as "unset" so
        /// that a JSON null can be told from a member that was skipped, and self allows a loop of
        /// references.
        /// </summary>
        public class Order
        {
            public int id;
            public long big;
            public float price;
            public double exact;
            public bool hot;
            public string note = "unset";
            public Topping topping;
            public Topping[] extras;
            public int[][] grid;
            public List<int> counts;
            public List<Slice> slices;
            public Slice main;
            public Spot at;
            public int quantity { get; set; }
            public int computed => 5;
            [NonSerialized] public int secret;
            public Order self;
        }

        static HeadlessHost Host(TempDir dir) => ServicesTestHost.Boot(dir.path);

        [Fact]
        public void Maps_every_supported_kind_by_member_name()
        {
            using var dir = new TempDir();
            using var host = Host(dir);
            // The value of big is 2 to the power 53 plus 1, which a double cannot hold; reading it
            // by way of double would give 9007199254740992. Enum entries come both as a name and
            // as a number, where 0 is Cheese. The second slice has no weight and must end up with
            // 0.
            var o = JsonReader.FromJson<Order>(@"{
                ""id"": 7, ""big"": 9007199254740993, ""price"": 2.5, ""exact"": 0.1, ""hot"": true, ""note"": null,
                ""topping"": ""Olive"", ""extras"": [""Basil"", 0], ""grid"": [[1, 2], [], [3]],
                ""counts"": [3, 2, 1], ""slices"": [{ ""name"": ""a"", ""weight"": 1 }, { ""name"": ""b"" }],
                ""main"": { ""name"": ""m"", ""weight"": 9, ""extra"": { ""deep"": [1] } },
                ""at"": { ""x"": 1.5, ""y"": -2 }, ""quantity"": 4, ""computed"": 99, ""secret"": 42, ""unknown"": [1, { ""a"": 2 }]
            }");

            Assert.Equal(7, o.id);
            Assert.Equal(9007199254740993L, o.big);
            Assert.Equal(2.5f, o.price);
            Assert.Equal(0.1, o.exact);
            Assert.True(o.hot);
            Assert.Null(o.note);
            Assert.Equal(Topping.Olive, o.topping);
            Assert.Equal(new[] { Topping.Basil, Topping.Cheese }, o.extras);
            Assert.Equal(new[] { new[] { 1, 2 }, new int[0], new[] { 3 } }, o.grid);
            Assert.Equal(new List<int> { 3, 2, 1 }, o.counts);
            Assert.Equal(2, o.slices.Count);
            Assert.Equal(("b", 0), (o.slices[1].name, o.slices[1].weight));
            Assert.Equal(("m", 9), (o.main.name, o.main.weight));
            Assert.Equal((1.5f, -2f), (o.at.x, o.at.y));
            Assert.Equal(4, o.quantity);
            Assert.Equal(0, o.secret);
            // The members that find no target, such as "unknown", "extra" and "computed", are
            // skipped without a message.
            Assert.Empty(ServicesTestHost.Errors(host));
            Assert.Empty(ServicesTestHost.Warnings(host));
        }

        /// <summary>
        /// The values are not bent to fit: 1.5 is not rounded, 3000000000 exceeds the int maximum
        /// of 2147483647, and 1 does not count as true. The second parameter is the path the
        /// warning must quote, with an index for list entries and a dot for nested members.
        /// </summary>
        [Theory]
        [InlineData("{ \"id\": \"seven\" }", "id")]
        [InlineData("{ \"id\": 1.5 }", "id")]
        [InlineData("{ \"id\": 3000000000 }", "id")]
        [InlineData("{ \"hot\": 1 }", "hot")]
        [InlineData("{ \"topping\": \"Pineapple\" }", "topping")]
        [InlineData("{ \"counts\": [1, \"two\"] }", "counts[1]")]
        [InlineData("{ \"main\": { \"weight\": [] } }", "main.weight")]
        [InlineData("{ \"at\": 3 }", "at")]
        public void A_value_of_the_wrong_type_leaves_its_member_and_warns_naming_it(string json, string member)
        {
            using var dir = new TempDir();
            using var host = Host(dir);
            // The starting values differ from the type defaults, so a member that was reset
            // instead of left alone would show.
            var o = new Order { id = 1, hot = true, topping = Topping.Basil, counts = new List<int> { 9 }, main = new Slice { weight = 8 }, at = new Spot { x = 4 } };
            JsonReader.FromJsonOverwrite(json, o);

            // For the counts case the first list entry must still be 9: the valid 1 before the bad
            // "two" must not get through, so a list is replaced as a whole or not at all.
            Assert.Equal((1, true, Topping.Basil, 9, 8, 4f), (o.id, o.hot, o.topping, o.counts[0], o.main.weight, o.at.x));
            Assert.Contains("'" + member + "'", Assert.Single(ServicesTestHost.Warnings(host)));
        }

        [Fact]
        public void Overwrite_sets_only_the_named_members_and_fills_nested_objects_in_place()
        {
            using var dir = new TempDir();
            using var host = Host(dir);
            var main = new Slice { name = "keep", weight = 1 };
            var o = new Order { id = 3, note = "keep", main = main, at = new Spot { x = 1, y = 2 } };
            JsonReader.FromJsonOverwrite("{ \"id\": 4, \"main\": { \"weight\": 5 }, \"at\": { \"y\": 7 } }", o);

            Assert.Equal((4, "keep"), (o.id, o.note));
            // The nested object must be the same instance, because other code may hold a reference
            // to it; a fresh Slice would also lose the name "keep".
            Assert.Same(main, o.main);
            Assert.Equal(("keep", 5), (main.name, main.weight));
            // The JSON names just y, so x keeps its 1 while y becomes 7.
            Assert.Equal((1f, 7f), (o.at.x, o.at.y));
        }

        /// <summary>
        /// The last three cases are well-formed JSON, but their root is an array, null or a string;
        /// with no object to map from, they are treated like broken text.
        /// </summary>
        [Theory]
        [InlineData(null)]
        [InlineData("")]
        [InlineData("{")]
        [InlineData("{ \"id\": }")]
        [InlineData("{ \"id\": 1 } trailing")]
        [InlineData("[ { \"id\": 1 } ]")]
        [InlineData("null")]
        [InlineData("\"text\"")]
        public void Malformed_json_logs_an_error_and_answers_null_or_default(string json)
        {
            using var dir = new TempDir();
            using var host = Host(dir);
            Assert.Null(JsonReader.FromJson<Order>(json));
            Assert.Equal(default(Spot), JsonReader.FromJson<Spot>(json));
            var target = new Order { id = 5 };
            JsonReader.FromJsonOverwrite(json, target);
            Assert.Equal(5, target.id);

            var errors = ServicesTestHost.Errors(host);
            // Three calls were made, one per target, and a failing call logs exactly one error.
            Assert.Equal(3, errors.Count);
            Assert.All(errors, e => Assert.StartsWith("Error: Malformed JSON for ", e));
        }

        [Fact]
        public void Written_json_reads_back_to_the_same_values()
        {
            using var dir = new TempDir();
            using var host = Host(dir);
            // The values are picked to be hard to write: quotes, a line break and a non-ASCII
            // letter in the text, an enum value of 7 that has no name, a null inside a list, and
            // NaN and infinity, for which JSON has no number form.
            var o = new Order
            {
                id = -3, big = long.MinValue, price = 0.1f, exact = 1.0 / 3.0, hot = true, note = "\"q\" ü \n",
                topping = Topping.Basil, extras = new[] { Topping.Olive, (Topping)7 }, grid = new[] { new[] { 5 } },
                counts = new List<int> { 1 }, slices = new List<Slice> { new Slice { name = "s", weight = 2 }, null },
                main = null, at = new Spot { x = float.NaN, y = float.NegativeInfinity }, quantity = 11, secret = 9,
            };
            string json = JsonReader.ToJson(o);
            Assert.DoesNotContain("secret", json);
            Assert.DoesNotContain("computed", json);

            var back = JsonReader.FromJson<Order>(json);
            // The secret member is left out of the comparison, since it is not written and so does
            // not come back as 9.
            Assert.Equal((o.id, o.big, o.price, o.exact, o.hot, o.note, o.topping, o.quantity),
                (back.id, back.big, back.price, back.exact, back.hot, back.note, back.topping, back.quantity));
            Assert.Equal(o.extras, back.extras);
            Assert.Equal(o.grid, back.grid);
            Assert.Equal(o.counts, back.counts);
            Assert.Equal(("s", 2), (back.slices[0].name, back.slices[0].weight));
            Assert.Null(back.slices[1]);
            Assert.Null(back.main);
            Assert.True(float.IsNaN(back.at.x));
            Assert.Equal(float.NegativeInfinity, back.at.y);
            // Writing the result again must give the same text, which also covers members not
            // compared one by one above.
            Assert.Equal(json, JsonReader.ToJson(back));
            Assert.Empty(ServicesTestHost.Warnings(host));
        }

        [Fact]
        public void A_loop_of_references_is_cut_with_an_error_instead_of_overflowing()
        {
            using var dir = new TempDir();
            using var host = Host(dir);
            var o = new Order();
            // The shortest possible loop: following self leads back to the same object without
            // end, and a stack overflow would kill the whole test process.
            o.self = o;
            string json = JsonReader.ToJson(o);
            Assert.Contains("null", json);
            // Reading the text back shows that the cut leaves well-formed JSON behind.
            Assert.NotNull(JsonReader.FromJson<Order>(json));
            Assert.Single(ServicesTestHost.Errors(host));
        }
    }
}
