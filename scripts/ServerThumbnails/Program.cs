// usage: ServerThumbnails [DIR]  ->  DIR/STYLE.png for each style (DIR defaults to the server's Content/Thumbnails)
string dir = Path.GetFullPath(args.Length > 0 ? args[0]
    : Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "SeaSweep.Server", "Content", "Thumbnails"));
Directory.CreateDirectory(dir);
foreach (string style in ArticleThumbnails.Styles)
{
    string file = Path.Combine(dir, style + ".png");
    File.WriteAllBytes(file, ArticleThumbnails.Draw(style));
    Console.WriteLine(file);
}
return 0;
