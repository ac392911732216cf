namespace Fletchwood.Desktop; static class Program { static int Main() { System.Console.WriteLine(typeof(Raylib_cs.Raylib).Name); return 0; } }
