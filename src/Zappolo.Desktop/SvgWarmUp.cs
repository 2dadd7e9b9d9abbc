using System;
using System.Drawing;
using System.Threading;
using System.Threading.Tasks;
using Svg;
using Svg.Pathing;
using Svg.Transforms;

namespace Zappolo.Desktop
{
    /// <summary>
    /// On a start with art to rasterise, most of the time goes into compiling the SVG libraries' code,
    /// first the parser's, then the drawing's, one after the other for each file. Two threads get ahead
    /// of the first real file: one parses a tiny document that uses every kind of element the art does,
    /// the other builds such a document in code (no parsing) and draws it, so the drawing code compiles
    /// while the first real file is still being read.
    /// </summary>
    internal static class SvgWarmUp
    {
        static int started;

        /// <summary>Starts once per process; later calls do nothing.</summary>
        internal static void Start()
        {
            if (Interlocked.Exchange(ref started, 1) != 0) return;
            Task.Factory.StartNew(Parse, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            Task.Factory.StartNew(Draw, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        const string Sample =
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"16\" height=\"16\" viewBox=\"0 0 16 16\"><defs>" +
            "<linearGradient id=\"l\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"16\" gradientUnits=\"userSpaceOnUse\"><stop offset=\"0\" stop-color=\"#ff0000\"/><stop offset=\"1\" stop-color=\"#0000ff\" stop-opacity=\"0.5\"/></linearGradient>" +
            "<radialGradient id=\"r\" cx=\"8\" cy=\"8\" r=\"8\" gradientUnits=\"userSpaceOnUse\"><stop offset=\"0\" stop-color=\"#fff\"/></radialGradient></defs>" +
            "<g transform=\"translate(1 1) rotate(10 8 8) scale(0.9)\" opacity=\"0.9\">" +
            "<rect x=\"1\" y=\"1\" width=\"10\" height=\"6\" rx=\"2\" fill=\"url(#l)\" stroke=\"#000\" stroke-width=\"1\" stroke-linejoin=\"round\"/>" +
            "<circle cx=\"8\" cy=\"8\" r=\"3\" fill=\"url(#r)\" opacity=\"0.5\"/><ellipse cx=\"8\" cy=\"10\" rx=\"4\" ry=\"2\" fill=\"green\"/>" +
            "<path d=\"M1 1 L5 5 H8 V9 C10 10 11 11 12 12 Q13 13 14 2 A2 2 0 0 1 3 14 Z\" fill=\"orange\" fill-rule=\"evenodd\" stroke=\"#000\" stroke-width=\"0.5\" stroke-linecap=\"round\"/>" +
            "<polygon points=\"1,1 8,2 4,9\" fill=\"yellow\"/><line x1=\"0\" y1=\"0\" x2=\"16\" y2=\"16\" stroke=\"gray\"/></g></svg>";

        static void Parse()
        {
            try { SvgDocument.FromSvg<SvgDocument>(Sample); }
            catch (Exception)
            {
                // Only a head start: if it fails, the real files compile the same code themselves.
            }
        }

        static void Draw()
        {
            try
            {
                SvgDocument doc = Build();
                var model = new Svg.Skia.SkiaModel(new Svg.Skia.SKSvgSettings());
                using (SkiaSharp.SKPicture picture = Svg.Skia.SKSvg.ToPicture(doc, model, new Svg.Skia.SkiaSvgAssetLoader(model)))
                using (var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(16, 16, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Premul)))
                using (var canvas = new SkiaSharp.SKCanvas(bitmap))
                {
                    if (picture != null) canvas.DrawPicture(picture);
                }
            }
            catch (Exception)
            {
                // Only a head start: if it fails, the real files compile the same code themselves.
            }
        }

        /// <summary>The kinds of element and attribute the game's art uses.</summary>
        static SvgDocument Build()
        {
            var doc = new SvgDocument { Width = 16, Height = 16, ViewBox = new SvgViewBox(0, 0, 16, 16) };
            var defs = new SvgDefinitionList();
            doc.Children.Add(defs);
            var linear = new SvgLinearGradientServer { ID = "l", X1 = 0, Y1 = 0, X2 = 0, Y2 = 16, GradientUnits = SvgCoordinateUnits.UserSpaceOnUse };
            linear.Children.Add(new SvgGradientStop { Offset = 0, StopColor = new SvgColourServer(Color.Red) });
            linear.Children.Add(new SvgGradientStop { Offset = 1, StopColor = new SvgColourServer(Color.Blue), StopOpacity = 0.5f });
            defs.Children.Add(linear);
            var radial = new SvgRadialGradientServer { ID = "r", CenterX = 8, CenterY = 8, Radius = 8, GradientUnits = SvgCoordinateUnits.UserSpaceOnUse };
            radial.Children.Add(new SvgGradientStop { Offset = 0, StopColor = new SvgColourServer(Color.White) });
            radial.Children.Add(new SvgGradientStop { Offset = 1, StopColor = new SvgColourServer(Color.Black), StopOpacity = 0 });
            defs.Children.Add(radial);

            var group = new SvgGroup { Opacity = 0.9f };
            group.Transforms = new SvgTransformCollection { new SvgTranslate(1, 1), new SvgRotate(10, 8, 8), new SvgScale(0.9f) };
            doc.Children.Add(group);
            group.Children.Add(new SvgRectangle
            {
                X = 1, Y = 1, Width = 10, Height = 6, CornerRadiusX = 2, CornerRadiusY = 2,
                Fill = new SvgDeferredPaintServer("url(#l)"),
                Stroke = new SvgColourServer(Color.Black), StrokeWidth = 1,
                StrokeLineJoin = SvgStrokeLineJoin.Round,
            });
            group.Children.Add(new SvgCircle { CenterX = 8, CenterY = 8, Radius = 3, Fill = new SvgDeferredPaintServer("url(#r)"), Opacity = 0.5f });
            group.Children.Add(new SvgEllipse { CenterX = 8, CenterY = 10, RadiusX = 4, RadiusY = 2, Fill = new SvgColourServer(Color.Green) });
            group.Children.Add(new SvgPath
            {
                PathData = SvgPathBuilder.Parse("M1 1 L5 5 H8 V9 C10 10 11 11 12 12 Q13 13 14 2 A2 2 0 0 1 3 14 Z".AsSpan()),
                Fill = new SvgColourServer(Color.Orange),
                FillRule = SvgFillRule.EvenOdd,
                Stroke = new SvgColourServer(Color.Black), StrokeWidth = 0.5f,
                StrokeLineCap = SvgStrokeLineCap.Round,
            });
            group.Children.Add(new SvgPolygon
            {
                Points = new SvgPointCollection { 1, 1, 8, 2, 4, 9 },
                Fill = new SvgColourServer(Color.Yellow),
            });
            group.Children.Add(new SvgLine { StartX = 0, StartY = 0, EndX = 16, EndY = 16, Stroke = new SvgColourServer(Color.Gray), StrokeWidth = 1 });
            return doc;
        }
    }
}
