using System;
using System.Collections.Generic;
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>
    /// A horizontal slider: a value between <see cref="minValue"/> and <see cref="maxValue"/> that a
    /// pointer drags along the slider's width, and Left/Right change by a tenth of the range while it
    /// is selected. It stretches <see cref="fillRect"/> from the left up to the value and puts
    /// <see cref="handleRect"/> at the value (through their anchors).
    /// </summary>
    public class Slider : Selectable
    {
        float _value;
        float _minValue;
        float _maxValue = 1f;
        bool _wholeNumbers;

        public RectTransform fillRect;
        public RectTransform handleRect;
        /// <summary>Runs with the new value whenever it changes, except through <see cref="SetValueWithoutNotify"/>.</summary>
        public readonly UIEvent<float> onValueChanged = new UIEvent<float>();

        public float value
        {
            get => _value;
            set => Set(value, true);
        }

        public float minValue
        {
            get => _minValue;
            set { if (float.IsNaN(value) || value == _minValue) return; _minValue = value; Set(_value, true); }
        }

        public float maxValue
        {
            get => _maxValue;
            set { if (float.IsNaN(value) || value == _maxValue) return; _maxValue = value; Set(_value, true); }
        }

        /// <summary>Rounds the value to whole numbers.</summary>
        public bool wholeNumbers
        {
            get => _wholeNumbers;
            set { if (value == _wholeNumbers) return; _wholeNumbers = value; Set(_value, true); }
        }

        /// <summary>The value as a share of the range, 0 at the minimum and 1 at the maximum.</summary>
        public float normalizedValue
        {
            get => _maxValue == _minValue ? 0f : (_value - _minValue) / (_maxValue - _minValue);
            set
            {
                float t = value < 0 ? 0 : value > 1 ? 1 : value;
                Set(_minValue + (_maxValue - _minValue) * t, true);
            }
        }

        public void SetValueWithoutNotify(float v) => Set(v, false);

        float Clamp(float v)
        {
            float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
            if (v < lo) v = lo;
            if (v > hi) v = hi;
            if (_wholeNumbers) v = MathF.Round(v);
            return v;
        }

        void Set(float v, bool notify)
        {
            if (float.IsNaN(v)) return;
            v = Clamp(v);
            bool changed = v != _value;
            _value = v;
            UpdateVisuals();
            if (changed && notify) onValueChanged.Invoke(v);
        }

        protected override void OnEnable()
        {
            // A value set before the range was set is put back inside it (quietly: nothing listened yet).
            _value = Clamp(_value);
            UpdateVisuals();
        }

        /// <summary>Places the fill and handle for the current value.</summary>
        public void UpdateVisuals()
        {
            float t = normalizedValue;
            if (fillRect != null)
            {
                fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
                fillRect.anchorMax = new Vector2(t, fillRect.anchorMax.Y);
            }
            if (handleRect != null)
            {
                handleRect.anchorMin = new Vector2(t, handleRect.anchorMin.Y);
                handleRect.anchorMax = new Vector2(t, handleRect.anchorMax.Y);
            }
        }

        /// <summary>
        /// The step of one key press: a tenth of the range (at least 1 with whole numbers), unless set to
        /// a step of its own (0 goes back to the tenth).
        /// </summary>
        public float keyStep
        {
            get
            {
                if (_keyStep > 0f) return _wholeNumbers ? MathF.Max(1f, MathF.Round(_keyStep)) : _keyStep;
                float step = MathF.Abs(_maxValue - _minValue) / 10f;
                if (_wholeNumbers) step = MathF.Max(1f, MathF.Round(step));
                return step;
            }
            set => _keyStep = value > 0f ? value : 0f;
        }

        float _keyStep;

        internal override void PointerDrag(in PointerEventData e)
        {
            RectTransform rt = rectTransform;
            if (rt == null || !rt.ScreenPointToLocal(e.position, out Vector2 local)) return;
            RectF r = rt.rect;
            if (r.width <= 0) return;
            normalizedValue = (local.X - r.x) / r.width;
        }

        internal override bool Move(int dx, int dy)
        {
            if (dx == 0) return false;
            // Toward the maximum is to the right, whichever way round the range is.
            float dir = _maxValue >= _minValue ? 1f : -1f;
            float step = keyStep;
            float steps = (_value - _minValue) * dir / step;
            float mark = MathF.Round(steps);
            if (MathF.Abs(steps - mark) > 1e-3f)
            {
                Set(_value + dx * dir * step, true);
                return true;
            }
            // On a mark, the next mark is worked out from the minimum: adding tenths up would drift
            // (0.5 + 0.1 + 0.1 is 0.70000005 in floats) and leave stored values just off the marks.
            float along = _wholeNumbers || _keyStep > 0f ? (mark + dx) * step : (mark + dx) * MathF.Abs(_maxValue - _minValue) / 10f;
            Set(_minValue + dir * along, true);
            return true;
        }

        internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
        {
            base.CopyFrom(source, map);
            var s = (Slider)source;
            _minValue = s._minValue;
            _maxValue = s._maxValue;
            _wholeNumbers = s._wholeNumbers;
            _keyStep = s._keyStep;
            _value = s._value;
            fillRect = Remap(s.fillRect, map);
            handleRect = Remap(s.handleRect, map);
        }
    }
}
