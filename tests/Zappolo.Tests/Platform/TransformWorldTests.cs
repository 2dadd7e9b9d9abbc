/*
 * Compares the world matrix, rotation, scale and position that a `Transform` reports with values
 * recomputed from local ones on each check. A seeded random run builds a small forest of objects,
 * then applies 400 changes to it, checking three random transforms after each and all of them at
 * the end. The comparison is on exact bits, so the recomputation here must use the same operations
 * in the same order as the engine; a mathematically equal formula could round differently and
 * fail.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;
using Zappolo.Platform;
using static Zappolo.Tests.Platform.RenderTestKit;

namespace Zappolo.Tests.Platform
{
    /// <summary>
    /// Transforms keep their world values between reads; whatever happened to the hierarchy in between,
    /// a read must give exactly the numbers a fresh walk up the chain gives.
    /// </summary>
    public class TransformWorldTests
    {
        /// <summary>
        /// Applies scale, then rotation about Z, then translation, in the row-vector convention of
        /// `System.Numerics`, where translation sits in the fourth row. With scale 2 and position
        /// 5, x = 1 becomes 7. The zero-angle branch and adding the position directly avoid extra
        /// multiplications whose rounding could change the bits.
        /// </summary>
        static Matrix4x4 FreshLocal(Transform t)
        {
            Matrix4x4 m = Matrix4x4.CreateScale(t.localScale);
            float z = t.localEulerAngles.Z;
            if (z != 0) m *= Matrix4x4.CreateRotationZ(z * (MathF.PI / 180f));
            Vector3 p = t.localPosition;
            m.M41 += p.X; m.M42 += p.Y; m.M43 += p.Z;
            return m;
        }

        static Matrix4x4 FreshWorld(Transform t)
        {
            Matrix4x4 m = FreshLocal(t);
            // Multiplies from the transform up to its root. Floating-point products are not
            // associative, so grouping them from the root down could give other bits.
            for (Transform p = t.parent; p != null; p = p.parent) m *= FreshLocal(p);
            return m;
        }

        static void AssertFresh(Transform t, string step)
        {
            Matrix4x4 world = FreshWorld(t);
            float rot = t.localEulerAngles.Z;
            Vector3 scale = t.localScale;
            // Rotation is a plain sum that is not wrapped, so 200 under 200 gives 400. Scale is a
            // product per component that takes no account of rotation between the levels.
            for (Transform p = t.parent; p != null; p = p.parent) { rot += p.localEulerAngles.Z; scale *= p.localScale; }
            // A child's position is its local point taken through the parent's matrix, not read
            // from its own matrix, and a root's is its local position unchanged.
            Vector3 position = t.parent == null ? t.localPosition : Vector3.Transform(t.localPosition, FreshWorld(t.parent));

            string at = step + " on " + t.gameObject.name;
            Matrix4x4 kept = t.localToWorldMatrix;
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    Assert.True(Bits(world[r, c]) == Bits(kept[r, c]), "matrix after " + at);
            Assert.True(Bits(rot) == Bits(t.worldRotationZ), "rotation after " + at);
            Assert.True(Bits(scale) == Bits(t.lossyScale), "scale after " + at);
            Assert.True(Bits(position) == Bits(t.position), "position after " + at);
        }

        /// <summary>
        /// Comparing bits is stricter than comparing floats: 0 and -0 count as different, and no
        /// tolerance hides a stale value.
        /// </summary>
        static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
        static (int, int, int) Bits(Vector3 v) => (Bits(v.X), Bits(v.Y), Bits(v.Z));

        /// <summary>
        /// Gives a value between -spread and spread: a draw of 0.75 with a spread of 50 gives 25.
        /// </summary>
        static float Pick(Random rng, float spread) => (float)(rng.NextDouble() * 2 - 1) * spread;

        [Fact]
        public void World_values_match_a_fresh_walk_after_moves_reparenting_copies_and_transform_replacement()
        {
            using var dir = new TempDir();
            using var host = Host(dir, () => { });
            // The fixed seed repeats the same sequence of changes, so a failure can be reproduced.
            var rng = new Random(11);
            var all = new List<Transform>();
            GameObject template = GameObject.Template("template");
            GameObject.TemplateChild("template child", template.transform).transform.localEulerAngles = new Vector3(0, 0, 30f);
            template.transform.localScale = new Vector3(2f, -1.5f, 1f);

            for (int i = 0; i < 12; i++)
            {
                // The first object is a root; later ones get a parent about two times in three,
                // taken from those already made, so no cycle can arise here.
                Transform parent = all.Count > 0 && rng.Next(3) > 0 ? all[rng.Next(all.Count)] : null;
                var t = new GameObject("n" + i, parent).transform;
                t.localPosition = new Vector3(Pick(rng, 50), Pick(rng, 50), Pick(rng, 2));
                // About half the objects are left unrotated, so both branches of `FreshLocal` are
                // used.
                t.localEulerAngles = new Vector3(0, 0, rng.Next(2) == 0 ? 0 : Pick(rng, 180));
                t.localScale = new Vector3(Pick(rng, 3), Pick(rng, 3), 1f);
                all.Add(t);
            }

            for (int step = 0; step < 400; step++)
            {
                Transform t = all[rng.Next(all.Count)];
                string what;
                switch (rng.Next(8))
                {
                    case 0: what = "move"; t.localPosition += new Vector3(Pick(rng, 5), Pick(rng, 5), 0); break;
                    case 1: what = "turn"; t.localEulerAngles = new Vector3(0, 0, Pick(rng, 360)); break;
                    case 2: what = "scale"; t.localScale = new Vector3(Pick(rng, 2), Pick(rng, 2), 1f); break;
                    case 3:
                    {
                        what = "reparent";
                        Transform to = rng.Next(4) == 0 ? null : all[rng.Next(all.Count)];
                        bool cycle = false;
                        // The walk starts at the new parent itself, so it catches both `t` under
                        // itself and `t` under one of its descendants. In those cases the step
                        // changes nothing but is still checked.
                        for (Transform p = to; p != null; p = p.parent) if (p == t) cycle = true;
                        if (!cycle) t.SetParent(to, rng.Next(2) == 0);
                        break;
                    }
                    case 4: what = "world move"; t.position = new Vector3(Pick(rng, 80), Pick(rng, 80), 0); break;
                    case 5:
                    {
                        what = "copy";
                        // Copying stops once more than 40 transforms are listed. A copy brings its
                        // whole subtree, so the list can end somewhat above that.
                        if (all.Count > 40) break;
                        // A live object is copied beside itself (under its own subtree the copy would never end).
                        GameObject copy = rng.Next(2) == 0
                            ? EngineObject.Instantiate(template, all[rng.Next(all.Count)])
                            : EngineObject.Instantiate(t.gameObject, t.parent);
                        copy.GetComponentsInChildren(true, found);
                        // Children of the copy join the list too, so later steps can change and
                        // check them.
                        foreach (Transform c in found) if (!all.Contains(c)) all.Add(c);
                        break;
                    }
                    case 6:
                    {
                        what = "replace with a UI transform";
                        if (t is RectTransform) break;
                        // The list entry must be swapped for the component that takes over as the
                        // object's transform, or later steps would work on the replaced one.
                        int at = all.IndexOf(t);
                        all[at] = t.gameObject.AddComponent<RectTransform>();
                        break;
                    }
                    // Reordering siblings must leave the world values as they were.
                    default: what = "sibling order"; t.SetAsFirstSibling(); break;
                }
                // Read only some, so that kept and dropped values mix through the tree.
                for (int k = 0; k < 3; k++) AssertFresh(all[rng.Next(all.Count)], what);
            }
            // The last pass also reaches transforms that the random picks may have missed.
            foreach (Transform t in all) AssertFresh(t, "the end");
        }

        static readonly List<Transform> found = new List<Transform>();
    }
}
