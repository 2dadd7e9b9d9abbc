using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>What the play stage hands the run controller: every part of the stage it drives.</summary>
    public sealed class PlayStageRefs
    {
        // Machinery (speed and tier).
        public BeltEntity belt;
        public ButtonsEntity buttons;
        public PipeSlideEntity slide;
        public GaugeEntity machineGauge;
        public Animator gauge, vent1, vent2, spout1, spout2, spout3;

        // HUD.
        public SignText sign;
        /// <summary>The end-of-shift board, on a canvas of its own above the HUD.</summary>
        public ShiftOverSign shiftOver;
        public TextUIEntity text;
        public LivesUIEntity lives;
        public comboMeter combo;
        public TimeEntity clock;
        public Slogans slogan;
        public RainbowText rainbow;
        /// <summary>Null unless the player turned the meter on.</summary>
        public HitErrorMeter hitErrorMeter;
        public Canvas hud;

        // Camera and stage.
        public Camera camera;
        public CameraSizeManager cameraSize;
        /// <summary>The root of the factory art.</summary>
        public Transform stage;
        /// <summary>The tiled belt surface whose stripes scroll with the belt.</summary>
        public SpriteRenderer beltSurface;
        /// <summary>Every world sprite of the stage's art (for effects that tint the whole factory).</summary>
        public List<SpriteRenderer> sprites = new List<SpriteRenderer>();
    }
}
