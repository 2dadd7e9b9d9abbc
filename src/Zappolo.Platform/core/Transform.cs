using System;
using System.Collections.Generic;
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>
    /// Position, rotation about z (degrees, counter-clockwise) and scale relative to the parent.
    /// World space has y up; 1 unit is one unit of the art.
    /// </summary>
    public class Transform : Component
    {
        internal Transform _parent;
        internal readonly List<Transform> children = new List<Transform>();
        Vector3 _localPosition;
        Vector3 _localScale = Vector3.One;
        Vector3 _localEuler;
        // Set by RectTransform: its place feeds the UI layout.
        internal bool isRect;

        // The local matrix, and the world matrix, rotation and scale, kept from the last time they were
        // asked for. Each is computed exactly as a fresh walk would compute it (the same products in the
        // same order), so a kept value is bit for bit the one a new walk would give. A local change drops
        // the local matrix and the world values of this transform and of everything under it.
        Matrix4x4 _localMatrix;
        Matrix4x4 _worldMatrix;
        Vector3 _worldScale;
        float _worldRotation;
        bool _localValid;
        bool _worldValid;
        // Set when some transform below may hold world values; while clear, a change here has nothing
        // below to drop, which keeps a move of a childless or untouched subtree to a few writes.
        bool _keptBelow;

        /// <summary>
        /// Goes up whenever something the UI layout reads may have changed: a UI transform's position, the
        /// hierarchy, or a rectangle's anchors, size or pivot. A canvas whose tree was laid out at the current
        /// value needs no new layout pass, since laying out again would write the very same places.
        /// </summary>
        internal static long layoutVersion;

        public Vector3 localPosition { get => _localPosition; set => SetLocalPosition(value); }

        void SetLocalPosition(Vector3 value)
        {
            if (isRect && value != _localPosition) layoutVersion++;
            if (!SameBits(value, _localPosition)) { _localPosition = value; LocalChanged(); }
        }
        public Vector3 localScale
        {
            get => _localScale;
            set { if (!SameBits(value, _localScale)) { _localScale = value; LocalChanged(); } }
        }
        /// <summary>Rotation in degrees; the renderer uses z only.</summary>
        public Vector3 localEulerAngles
        {
            get => _localEuler;
            set { if (!SameBits(value, _localEuler)) { _localEuler = value; LocalChanged(); } }
        }

        // Bitwise, not ==: a write of -0 over 0 changes what the matrices and sums hold, and NaN equals itself.
        static bool SameBits(Vector3 a, Vector3 b) =>
            BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
            && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
            && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

        void LocalChanged()
        {
            _localValid = false;
            DropWorld();
        }

        /// <summary>Forgets the world values here and below (the place of an ancestor or the hierarchy changed).</summary>
        void DropWorld()
        {
            _worldValid = false;
            if (!_keptBelow) return;
            _keptBelow = false;
            for (int i = 0; i < children.Count; i++) children[i].DropWorld();
        }

        /// <summary>
        /// Brings the world matrix, rotation and scale up to date in one walk up the chain: the matrix
        /// multiplies the local matrices from this one up, the rotation adds and the scale multiplies the
        /// local values in the same order, as each did when walked on its own.
        /// </summary>
        void UpdateWorld()
        {
            Matrix4x4 m = LocalMatrix();
            float r = _localEuler.Z;
            Vector3 s = _localScale;
            for (Transform p = _parent; p != null; p = p._parent)
            {
                m *= p.LocalMatrix();
                r += p._localEuler.Z;
                s *= p._localScale;
                p._keptBelow = true;
            }
            _worldMatrix = m;
            _worldRotation = r;
            _worldScale = s;
            _worldValid = true;
        }

        public Transform parent { get => _parent; set => SetParent(value, true); }
        public int childCount => children.Count;
        public Transform GetChild(int index) => children[index];

        public Transform root
        {
            get
            {
                Transform t = this;
                while (t._parent != null) t = t._parent;
                return t;
            }
        }

        /// <summary>The object-to-world matrix (scale, then rotation about z, then translation, up the chain).</summary>
        public Matrix4x4 localToWorldMatrix
        {
            get
            {
                if (!_worldValid) UpdateWorld();
                return _worldMatrix;
            }
        }

        public Matrix4x4 worldToLocalMatrix
        {
            get
            {
                Matrix4x4.Invert(localToWorldMatrix, out Matrix4x4 inv);
                return inv;
            }
        }

        internal Matrix4x4 LocalMatrix()
        {
            if (_localValid) return _localMatrix;
            Matrix4x4 m = Matrix4x4.CreateScale(_localScale);
            if (_localEuler.Z != 0) m *= Matrix4x4.CreateRotationZ(_localEuler.Z * (MathF.PI / 180f));
            m.M41 += _localPosition.X; m.M42 += _localPosition.Y; m.M43 += _localPosition.Z;
            _localMatrix = m;
            _localValid = true;
            return m;
        }

        /// <summary>World position.</summary>
        public Vector3 position
        {
            get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
            set => SetLocalPosition(_parent == null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix));
        }

        /// <summary>World rotation about z in degrees.</summary>
        public float worldRotationZ
        {
            get
            {
                if (!_worldValid) UpdateWorld();
                return _worldRotation;
            }
        }

        public Vector3 lossyScale
        {
            get
            {
                if (!_worldValid) UpdateWorld();
                return _worldScale;
            }
        }

        public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
        public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

        public void Translate(Vector3 delta) => SetLocalPosition(_localPosition + delta);

        /// <summary>Moves under a new parent (null: a root of the object's scene); keeps the world position by default.</summary>
        public void SetParent(Transform newParent, bool worldPositionStays = true)
        {
            if (newParent == _parent) return;
            for (Transform p = newParent; p != null; p = p._parent)
                if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant: " + name);
            layoutVersion++;
            Vector3 world = position;
            Vector3 worldScale = lossyScale;
            float worldRot = worldRotationZ;
            GameObject go = gameObject;
            Scene oldScene = go.scene;
            if (_parent != null) _parent.children.Remove(this);
            else if (go._scene != null) go._scene.roots.Remove(go);
            _parent = newParent;
            DropWorld();
            if (newParent != null)
            {
                newParent.children.Add(this);
                go._scene = null;
            }
            else
            {
                go._scene = oldScene ?? Engine.current?.scenes.sceneForNewObjects;
                go._scene?.roots.Add(go);
            }
            if (worldPositionStays)
            {
                position = world;
                Vector3 ps = newParent == null ? Vector3.One : newParent.lossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
                _localEuler.Z = worldRot - (newParent == null ? 0 : newParent.worldRotationZ);
                LocalChanged();
            }
            if (!go.isTemplate) go.RefreshActiveFromParent();
        }

        static float Div(float a, float b) => b == 0 ? a : a / b;

        internal void AttachTo(Transform parent)
        {
            layoutVersion++;
            _parent = parent;
            parent.children.Add(this);
            DropWorld();
        }

        internal void DetachForDestroy()
        {
            layoutVersion++;
            if (_parent != null) { _parent.children.Remove(this); _parent = null; }
            else gameObject._scene?.roots.Remove(gameObject);
            DropWorld();
        }

        /// <summary>Takes the place of another transform (used when a UI transform replaces a plain one).</summary>
        internal virtual void TakeOver(Transform old)
        {
            layoutVersion++;
            _parent = old._parent;
            if (_parent != null) _parent.children[_parent.children.IndexOf(old)] = this;
            children.AddRange(old.children);
            foreach (var c in children) c._parent = this;
            old.children.Clear();
            _localPosition = old._localPosition;
            _localScale = old._localScale;
            _localEuler = old._localEuler;
            // The children kept world values through the old transform.
            _keptBelow = true;
            LocalChanged();
        }

        public int GetSiblingIndex()
        {
            if (_parent != null) return _parent.children.IndexOf(this);
            var roots = gameObject._scene?.roots;
            return roots == null ? 0 : roots.IndexOf(gameObject);
        }

        public void SetSiblingIndex(int index)
        {
            if (_parent == null) return;
            var list = _parent.children;
            list.Remove(this);
            if (index < 0) index = 0;
            if (index > list.Count) index = list.Count;
            list.Insert(index, this);
        }

        public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
        public void SetAsFirstSibling() => SetSiblingIndex(0);

        /// <summary>A direct child by name, or a path "a/b/c" of children.</summary>
        public Transform Find(string path)
        {
            Transform t = this;
            foreach (string part in path.Split('/'))
            {
                Transform next = null;
                for (int i = 0; i < t.children.Count; i++)
                    if (t.children[i].gameObject.name == part) { next = t.children[i]; break; }
                if (next == null) return null;
                t = next;
            }
            return t;
        }

        internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
        {
            var s = (Transform)source;
            if (isRect) layoutVersion++;
            _localPosition = s._localPosition;
            _localScale = s._localScale;
            _localEuler = s._localEuler;
            LocalChanged();
        }
    }
}
