using System.Xml.Linq;
using TruckDelivery.Engine.Services;

namespace TruckDelivery.Engine.Tests.Services;

public class AppVersionTests
{
    [Fact]
    public void TheVersionIsTheOneTheBuildPropsDefineWithoutTheSourceRevision()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // The root's props, beside the solution: the test folder has a props file of its own.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TruckDelivery.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var props = XDocument.Load(Path.Combine(dir!.FullName, "Directory.Build.props"));
        var defined = Assert.Single(props.Descendants("Version")).Value;

        Assert.Matches(@"^\d+\.\d+\.\d+$", defined);
        Assert.Equal(defined, AppVersion.Current);
        Assert.Equal(defined, new GameRuntime().Version);
    }
}
