namespace Stationhouse.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Stationhouse");
        return 0;
    }
}
