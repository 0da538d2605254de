using BenchmarkDotNet.Running;

namespace Scoopfall.Benchmarks;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks chosen on the command line, for example <c>--filter *FrameLoop*</c>; or, with
    /// <c>--receiver PORT</c>, only a local analytics receiver on that port until the process is ended.
    /// </summary>
    public static void Main(string[] args)
    {
        if (args is ["--receiver", var port])
        {
            using var receiver = new LocalReceiver(int.Parse(port, System.Globalization.CultureInfo.InvariantCulture));
            Console.WriteLine($"receiving at {receiver.BaseUrl}/v1/logs");
            Thread.Sleep(Timeout.Infinite);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
