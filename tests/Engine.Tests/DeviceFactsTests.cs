/*
 * Checks how DeviceFacts works out memory, battery, model and system name from kernel files, and
 * how options and the graphics driver change the answers. Each test writes the files it needs
 * under a temporary root whose folders are passed in place of the real ones, and then builds the
 * facts, so the machine running the tests has no influence. What cannot be found out is reported
 * as -1, an empty string or a general name, not as an exception.
 */
namespace Engine.Tests;

/// <summary>Device facts read from a fixture folder laid out as /proc, /sys and /etc.</summary>
public sealed class DeviceFactsTests : IDisposable
{
    /// <summary>
    /// The name is unique for each test instance, so tests running side by side do not see each
    /// other's files.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "device-facts-" + Guid.NewGuid().ToString("N"));
    string Proc => Path.Combine(_root, "proc");
    string Sys => Path.Combine(_root, "sys");
    string Etc => Path.Combine(_root, "etc");

    public DeviceFactsTests()
    {
        Directory.CreateDirectory(Proc);
        Directory.CreateDirectory(Sys);
        Directory.CreateDirectory(Etc);
    }

    public void Dispose()
    {
        // A folder that cannot be removed must not turn a passed test into a failed one.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Paths are relative to the root and start with proc, sys or etc, matching the three folders
    /// handed to the facts.
    /// </summary>
    void Write(string path, string text)
    {
        string full = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    DeviceFacts Facts(RuntimeOptions o = null) => new(o ?? new RuntimeOptions(), Proc, Sys, Etc);

    /// <summary>
    /// 8048576 kB are 7859.94 MB, reported as 7859 because the fraction is dropped.
    /// </summary>
    const string MemInfo = "MemTotal:        8048576 kB\nMemFree:          123456 kB\nMemAvailable:    4000000 kB\n";

    /// <summary>
    /// The answer is the smaller of MemTotal and the limits found for the process's cgroup. A
    /// parent's limit counts too: with max on game.scope and 1 GiB on user.slice the result is
    /// 1024. Limits above the real memory, such as 9223372036854771712, change nothing, and a path
    /// with dots in it falls back to the total. A limit alone is enough for an answer; with neither
    /// a total nor a limit it is -1.
    /// </summary>
    [Theory]
    // meminfo, /proc/self/cgroup, cgroup files (path=content;...), expected MB
    [InlineData(MemInfo, null, null, 7859)]
    [InlineData(MemInfo, "0::/user.slice/game.scope\n", "fs/cgroup/user.slice/game.scope/memory.max=2147483648", 2048)]
    [InlineData(MemInfo, "0::/user.slice/game.scope\n", "fs/cgroup/user.slice/game.scope/memory.max=max;fs/cgroup/user.slice/memory.max=1073741824", 1024)]
    [InlineData(MemInfo, "0::/\n", "fs/cgroup/memory.max=max", 7859)]
    [InlineData(MemInfo, "4:memory:/docker/abc\n", "fs/cgroup/memory/docker/abc/memory.limit_in_bytes=536870912", 512)]
    [InlineData(MemInfo, "4:memory:/docker/abc\n", "fs/cgroup/memory/memory.limit_in_bytes=9223372036854771712", 7859)]
    [InlineData(MemInfo, "0::/a\n", "fs/cgroup/a/memory.max=99999999999999", 7859)]
    [InlineData(MemInfo, "0::/../../etc\n", "fs/cgroup/memory.max=max", 7859)]
    [InlineData("MemFree: 5 kB\n", null, null, -1)]
    [InlineData("MemTotal: lots kB\n", null, null, -1)]
    [InlineData(null, "0::/\n", "fs/cgroup/memory.max=1073741824", 1024)]
    public void System_memory_is_the_kernels_total_capped_by_the_memory_limit(string meminfo, string selfCgroup, string files, int expected)
    {
        // Null means the file does not exist, which is a different case from a file without the
        // wanted line.
        if (meminfo != null) Write("proc/meminfo", meminfo);
        if (selfCgroup != null) Write("proc/self/cgroup", selfCgroup);
        foreach (var f in (files ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = f.Split('=', 2);
            // The line break is added because kernel files end with one, so the reader has to cope
            // with it.
            Write("sys/" + kv[0], kv[1] + "\n");
        }
        Assert.Equal(expected, Facts().SystemMemoryMb);
    }

    /// <summary>
    /// External power that is online gives 1 whatever the battery holds, USB included. Otherwise
    /// the level is capacity, or energy or charge now divided by full, as in 1000 / 4000 = 0.25;
    /// two batteries at 20 and 60 give 0.4. A full status counts as 1 without figures. A capacity
    /// of 250 or a full value of 0 gives -1. A battery of scope Device belongs to a peripheral and
    /// is left out.
    /// </summary>
    [Theory]
    // supplies as name:type:key=value,key=value;... , expected level
    [InlineData("", 1f)]
    [InlineData("AC:Mains:online=1;BAT0:Battery:capacity=40,status=Charging", 1f)]
    [InlineData("AC:Mains:online=0;BAT0:Battery:capacity=40,status=Discharging", 0.4f)]
    [InlineData("BAT0:Battery:capacity=73,status=Discharging", 0.73f)]
    [InlineData("BAT0:Battery:energy_now=25000000,energy_full=50000000,status=Discharging", 0.5f)]
    [InlineData("BAT0:Battery:charge_now=1000,charge_full=4000,status=Discharging", 0.25f)]
    [InlineData("BAT0:Battery:capacity=20,status=Discharging;BAT1:Battery:capacity=60,status=Discharging", 0.4f)]
    [InlineData("BAT0:Battery:status=Full", 1f)]
    [InlineData("BAT0:Battery:status=Discharging", -1f)]
    [InlineData("BAT0:Battery:capacity=250,status=Discharging", -1f)]
    [InlineData("BAT0:Battery:energy_now=5,energy_full=0,status=Discharging", -1f)]
    [InlineData("hidpp_battery_0:Battery:capacity=5,scope=Device,status=Discharging", 1f)]
    [InlineData("ucsi:USB:online=1;BAT0:Battery:capacity=10,status=Discharging", 1f)]
    public void Battery_level_comes_from_the_power_supplies(string supplies, float expected)
    {
        // Made even when the row lists no supplies, so the first row tests an empty folder; a
        // missing one has its own test.
        Directory.CreateDirectory(Path.Combine(Sys, "class/power_supply"));
        foreach (var s in supplies.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = s.Split(':', 3);
            Write($"sys/class/power_supply/{p[0]}/type", p[1] + "\n");
            foreach (var kv in p[2].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var a = kv.Split('=');
                Write($"sys/class/power_supply/{p[0]}/{a[0]}", a[1] + "\n");
            }
        }
        Assert.Equal(expected, Facts().BatteryLevel, 3);
    }

    [Fact]
    public void A_machine_without_a_power_supply_folder_is_on_mains()
        => Assert.Equal(1f, Facts().BatteryLevel);

    /// <summary>
    /// The vendor is not repeated when the product name already starts with it. Placeholder texts
    /// count as missing, and when nothing is left the general name is used.
    /// </summary>
    [Theory]
    [InlineData("LENOVO", "20XW0055GE", "LENOVO 20XW0055GE")]
    [InlineData("Dell Inc.", "Dell Inc. XPS 13", "Dell Inc. XPS 13")]
    [InlineData("System manufacturer", "System Product Name", "Linux PC")]
    [InlineData(null, "To Be Filled By O.E.M.", "Linux PC")]
    [InlineData("QEMU", null, "QEMU")]
    public void The_model_is_vendor_and_product_without_firmware_placeholders(string vendor, string product, string expected)
    {
        if (vendor != null) Write("sys/class/dmi/id/sys_vendor", vendor + "\n");
        if (product != null) Write("sys/class/dmi/id/product_name", product + "\n");
        Assert.Equal(expected, Facts().DeviceModel);
    }

    [Fact]
    public void The_operating_system_names_kernel_and_distribution()
    {
        Write("proc/sys/kernel/osrelease", "6.8.0-45-generic\n");
        Write("etc/os-release", "NAME=\"Ubuntu\"\nPRETTY_NAME=\"Ubuntu 24.04.1 LTS\"\nID=ubuntu\n");
        // PRETTY_NAME is taken over NAME and loses its quotes, and the kernel release loses its
        // line break.
        Assert.Equal("Linux 6.8.0-45-generic Ubuntu 24.04.1 LTS 64bit", Facts().OperatingSystem);
    }

    [Fact]
    public void Missing_files_give_the_fallbacks_without_throwing()
    {
        // The folder is never created, so each lookup meets a missing path and not just a missing
        // file.
        var f = new DeviceFacts(new RuntimeOptions(), Path.Combine(_root, "none"), Path.Combine(_root, "none"), Path.Combine(_root, "none"));
        Assert.Equal((-1, -1, 1f, "Linux PC", ""), (f.SystemMemoryMb, f.GraphicsMemoryMb, f.BatteryLevel, f.DeviceModel, f.GraphicsDeviceName));
        Assert.Equal("Linux 64bit", f.OperatingSystem);
    }

    [Fact]
    public async Task A_fifo_where_a_file_should_be_does_not_hang_the_read()
    {
        Directory.CreateDirectory(Proc);
        string fifo = Path.Combine(Proc, "meminfo");
        // Needs the mkfifo command, so this test runs only on Unix-like systems.
        using (var p = System.Diagnostics.Process.Start("mkfifo", fifo)) await p.WaitForExitAsync();
        // Opening a FIFO for reading normally blocks until something opens it for writing, which
        // never happens here. The read runs in a task raced against 5 seconds, so a hang becomes a
        // failed check instead of a stuck run.
        var read = Task.Run(() => Facts().SystemMemoryMb);
        var first = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(5)));
        Assert.True(first == read, "reading a FIFO hung");
        Assert.Equal(-1, await read);
    }

    [Fact]
    public void Impersonation_wins_over_the_machine()
    {
        Write("proc/meminfo", MemInfo);
        var f = Facts(new RuntimeOptions { DeviceOs = "Android OS 8.1.0 / API-27", DeviceRamMb = 2048, DeviceVramMb = 512, DeviceBattery = 0.15f });
        // The driver reports 24000 MB, but the 512 from the options must win. No option is set for
        // the device name, so that still comes from the driver.
        f.ReportGraphics("llvmpipe", 24000);
        Assert.Equal(("Android OS 8.1.0 / API-27", 2048, 512, 0.15f), (f.OperatingSystem, f.SystemMemoryMb, f.GraphicsMemoryMb, f.BatteryLevel));
        Assert.Equal("llvmpipe", f.GraphicsDeviceName);
    }

    /// <summary>
    /// Zero, negative and missing figures all mean that the driver gave no usable answer.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(-5, -1)]
    [InlineData(null, -1)]
    [InlineData(4096, 4096)]
    public void Graphics_memory_is_what_the_driver_told_or_unknown(int? told, int expected)
    {
        var f = Facts();
        f.ReportGraphics("renderer", told);
        Assert.Equal(expected, f.GraphicsMemoryMb);
    }

    [Fact]
    public void The_facade_reads_the_current_runtimes_facts()
    {
        // Creating the runtime makes it the one SystemInfo reads from. No driver has reported to
        // it and no graphics memory is set in the options, hence the -1 and the empty device name.
        using var rt = EngineRuntime.CreateHeadless(new RuntimeOptions { DeviceRamMb = 1600, DeviceBattery = 0.1f });
        Assert.Equal((1600, 0.1f, -1), (SystemInfo.systemMemorySize, SystemInfo.batteryLevel, SystemInfo.graphicsMemorySize));
        Assert.Equal("", SystemInfo.graphicsDeviceName);
        Assert.False(string.IsNullOrEmpty(SystemInfo.operatingSystem));
    }
}
