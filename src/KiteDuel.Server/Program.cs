/*
 * Hands the arguments to CommandLine.RunAsync and returns its result as the process's exit code.
 */
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Load;

return await CommandLine.RunAsync(args);
