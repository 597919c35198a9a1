using System.Xml.Linq;
using TruckDelivery.Engine.Services;

namespace TruckDelivery.Engine.Tests.Services;

public class AppVersionTests
{
    [Fact]
    public void TheVersionIsTheOneTheBuildPropsDefineWithoutTheSourceRevision()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var props = XDocument.Load(Path.Combine(dir!.FullName, "Directory.Build.props"));
        var defined = Assert.Single(props.Descendants("Version")).Value;

        Assert.Matches(@"^\d+\.\d+\.\d+$", defined);
        Assert.Equal(defined, AppVersion.Current);
        Assert.Equal(defined, new GameRuntime().Version);
    }
}
