/*
 * Paints, encodes and saves the icon once per size under the one directory given, returning 0, or
 * 2 when the arguments are wrong.
 */
using TruckDelivery.IconPainter;

// Writes DIR/hicolor/<size>x<size>/apps/truck-delivery.png at every size the icon theme uses.
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: TruckDelivery.IconPainter DIR");
    return 2;
}
foreach (var size in AppIcon.Sizes)
{
    var dir = Path.Combine(args[0], "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(dir);
    // An icon already at this path is overwritten.
    File.WriteAllBytes(Path.Combine(dir, AppIcon.Name + ".png"), PngFile.Encode(AppIcon.Paint(size)));
}
Console.WriteLine($"icons: {string.Join(", ", AppIcon.Sizes)} px in {Path.GetFullPath(args[0])}");
return 0;
