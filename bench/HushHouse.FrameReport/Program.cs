using HushHouse.FrameReport;

// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/HushHouse.FrameReport [-- --runs 3 --seconds 4 --pacing]
// Needs a display (a desktop session or Xvfb). See docs/rendering.md.
if (args is ["--bare", ..]) return BareLoop.Run(args.Length > 1 ? int.Parse(args[1]) : 600, args.Length > 2 ? int.Parse(args[2]) : 0);
return Report.Run(args);
