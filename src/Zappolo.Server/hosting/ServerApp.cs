/*
 * Assembles the web application in one pass, from configuration through services and storage to
 * middleware and endpoints. Build depends on its order: the caller's hook runs before the options
 * are read, the store is migrated before the application is returned, and the forwarded address is
 * applied before the rate limiter reads it. The endpoint classes share one store, options object
 * and clock. Errors are answered at two levels, by Guarded around a handler and by the exception
 * handler around the whole pipeline.
 */
using System;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using System.Threading;
using System.Threading.RateLimiting;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Zappolo.Server
{
    /// <summary>Builds the service: settings, storage (migrated before the first request), the forwarded-address rule, rate limits and the endpoints.</summary>
    public static class ServerApp
    {
        /// <summary>
        /// The application for these command-line arguments. <paramref name="configure"/> may change the builder
        /// before it is built (tests put the test server and a clock of their own in).
        /// </summary>
        public static WebApplication Build(string[] args, Action<WebApplicationBuilder> configure = null)
        {
            // The content root is the program's own folder, so its settings files are found
            // whatever directory it is started from.
            var builder = WebApplication.CreateBuilder(new WebApplicationOptions
            {
                Args = args,
                ContentRootPath = AppContext.BaseDirectory,
            });
            // Added after the default sources, so the mapped switches override the settings files
            // and environment variables.
            builder.Configuration.AddCommandLine(args, ServerOptions.SwitchMappings);
            builder.Logging.ClearProviders();
            builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
            // Runs before the options are read and the default services are added, so the caller
            // can still change settings and put in a clock or a store.
            configure?.Invoke(builder);

            ServerOptions options = ServerOptions.From(builder.Configuration, builder.Environment.ContentRootPath);
            // Only an unset data folder is replaced. A relative path given in the configuration
            // stays as ServerOptions.From left it.
            if (!Path.IsPathRooted(options.DataDir) && builder.Configuration["Server:DataDir"] == null)
                options.DataDir = DefaultDataDir();
            builder.Services.AddSingleton(options);
            // TryAdd leaves in place a clock that the configure hook has already registered.
            builder.Services.TryAddSingleton(TimeProvider.System);
            builder.WebHost.ConfigureKestrel(k =>
            {
                k.AddServerHeader = false;
                // Kestrel's ceiling covers every endpoint. The 1024 bytes on top let a handler's
                // own limit, when it is MaxBatchBytes or less, be reached first and answer in its
                // own words.
                k.Limits.MaxRequestBodySize = options.MaxBatchBytes + 1024;
            });

            builder.Services.Configure<ForwardedHeadersOptions>(f =>
            {
                f.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
                // Only the configured proxies are believed; the framework's own default trusts loopback.
                f.KnownProxies.Clear();
                f.KnownIPNetworks.Clear();
                foreach (System.Net.IPNetwork n in options.Proxies) f.KnownIPNetworks.Add(n);
                f.ForwardLimit = null;
            });
            builder.Services.AddRateLimiter(r =>
            {
                r.RejectionStatusCode = 429;
                r.OnRejected = (c, ct) =>
                {
                    // The whole window is named rather than the time left in it, rounded up to
                    // full seconds: a window of 1.5 s gives 2.
                    c.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(options.RateWindow.TotalSeconds)).ToString();
                    return new ValueTask(ApiProblem.Write(c.HttpContext, 429, "Too many requests; try again later"));
                };
                // A request needs a permit from both limiters, the address's first. One refused
                // for its token has therefore already used up a permit of its address.
                r.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                    PartitionedRateLimiter.Create<HttpContext, string>(ctx => RateLimitPartition.GetFixedWindowLimiter(
                        "a:" + (ctx.Connection.RemoteIpAddress?.ToString() ?? "?"), _ => Window(options.RatePerAddress, options.RateWindow))),
                    PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                    {
                        string token = PlayerToken.FromRequest(ctx.Request);
                        // Without a well-formed token the second limiter does not count the
                        // request, and the limit per address alone applies.
                        if (string.IsNullOrEmpty(token)) return RateLimitPartition.GetNoLimiter("-");
                        // The limiter's table keys by the token's hash, not the secret itself.
                        string key = "t:" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
                        return RateLimitPartition.GetFixedWindowLimiter(key, _ => Window(options.RatePerToken, options.RateWindow));
                    }));
            });

            // A store put in by the caller (tests) is used as it is.
            bool given = false;
            foreach (ServiceDescriptor d in builder.Services) given |= d.ServiceType == typeof(IServiceStore);
            string where = "a store of the caller's";
            // Set only when the server creates the store itself. It stays null when the caller
            // registered one, and that store is then taken from the container once the application
            // is built.
            IServiceStore givenStore = null;
            if (!given) builder.Services.AddSingleton(givenStore = CreateStore(options, out where));
            // A missing file or a malformed line throws ServerConfigException here, so the server
            // fails at start instead of answering /isgdpr from a partial table.
            AddressRangeTable ranges = AddressRangeTable.Load(options.GdprRanges);

            WebApplication app = builder.Build();
            ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Zappolo.Server");
            IServiceStore store = givenStore ?? app.Services.GetRequiredService<IServiceStore>();
            // Blocks on purpose of order: Build is synchronous and nothing is served until it
            // returns, so no request meets an old schema, and a failed migration stops the start.
            store.MigrateAsync(CancellationToken.None).GetAwaiter().GetResult();
            log.LogInformation("Storage: {Where}; address ranges: {Count} from {File}", where, ranges.Count, options.GdprRanges);

            // No stack trace or exception text ever reaches a client.
            app.UseExceptionHandler(new ExceptionHandlerOptions
            {
                ExceptionHandler = ctx =>
                {
                    // Registered first, so it covers all the steps after it and receives what
                    // Guarded does not catch. The full error goes to the log only.
                    var e = ctx.Features.Get<IExceptionHandlerFeature>()?.Error;
                    if (e is BadHttpRequestException bad) return ApiProblem.Write(ctx, bad.StatusCode, "Bad request");
                    log.LogError(e, "A request to {Path} failed", ctx.Request.Path.Value);
                    return ApiProblem.Write(ctx, 500, "The server could not answer");
                },
            });
            // Gives a body to error answers that have none, such as routing's 404 for an unknown
            // path or 405 for a wrong method; answers already begun or with a declared length are
            // left alone.
            app.UseStatusCodePages(ctx => ctx.HttpContext.Response.ContentLength == null && !ctx.HttpContext.Response.HasStarted
                ? ApiProblem.Write(ctx.HttpContext, ctx.HttpContext.Response.StatusCode, ctx.HttpContext.Response.StatusCode == 404 ? "Not found" : "Not allowed")
                : Task.CompletedTask);
            // Must come before the limiter, which partitions by RemoteIpAddress; the other way
            // round, players behind one proxy would share a single allowance.
            app.UseForwardedHeaders();
            app.UseRateLimiter();

            TimeProvider clock = app.Services.GetRequiredService<TimeProvider>();
            app.MapGet("/health", Guarded(ctx => ctx.Response.WriteAsJsonAsync(new { status = "ok", store = store.Kind })));
            new GdprApi(ranges).Map(app);
            new GameServicesApi(store, options, clock).Map(app);
            new NewsApi(options.NewsFile).Map(app);
            new AnalyticsApi(store, options, clock).Map(app);
            // The container does not dispose a service registered as a ready instance, so the
            // store is closed here, after the server has stopped and requests no longer need it.
            app.Lifetime.ApplicationStopped.Register(store.Dispose);
            return app;
        }

        /// <summary>
        /// With a queue limit of 0, a request over the limit is refused at once instead of waiting:
        /// with 3 permits, the fourth request in a window gets 429.
        /// </summary>
        static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = window,
            QueueLimit = 0,
            AutoReplenishment = true,
        };

        /// <summary>
        /// A non-empty Postgres setting wins over the data folder. The text in where is for the
        /// start-up log line.
        /// </summary>
        static IServiceStore CreateStore(ServerOptions options, out string where)
        {
            if (options.Postgres.Length > 0)
            {
                NpgsqlConnectionStringBuilder cs;
                // Parsed here so that a malformed string fails with the setting's name, and
                // without repeating the string, which may hold a password.
                try { cs = new NpgsqlConnectionStringBuilder(options.Postgres); }
                catch (ArgumentException) { throw new ServerConfigException("Server:Postgres: not a PostgreSQL connection string"); }
                // Named without its password.
                where = "PostgreSQL database " + cs.Database + " on " + cs.Host + ":" + cs.Port;
                return new SqlServiceStore(new PostgresDialect(options.Postgres));
            }
            where = "SQLite at " + Path.Combine(Path.GetFullPath(options.DataDir), SqliteDialect.FileName);
            return new SqlServiceStore(new SqliteDialect(options.DataDir));
        }

        /// <summary>
        /// Tries XDG_DATA_HOME, then the local application data folder, then the temporary folder.
        /// GetFolderPath returns an empty string when the system has no such folder, hence the
        /// second check. XDG_DATA_HOME=/data gives /data/zappolo-server.
        /// </summary>
        static string DefaultDataDir()
        {
            string baseDir = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(baseDir)) baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (string.IsNullOrEmpty(baseDir)) baseDir = Path.GetTempPath();
            return Path.Combine(baseDir, "zappolo-server");
        }

        /// <summary>Wraps a handler: a refused request answers its status and text; nothing else of an error leaves.</summary>
        public static RequestDelegate Guarded(Func<HttpContext, Task> handler) => async ctx =>
        {
            // Once the response has started its status can no longer change, so the filters let
            // the exception travel on. A cancellation is swallowed only when the client has gone;
            // any other counts as a failure and reaches the exception handler.
            try { await handler(ctx); }
            catch (RequestRejected r) when (!ctx.Response.HasStarted) { await ApiProblem.Write(ctx, r.Status, r.Message); }
            catch (BadHttpRequestException b) when (!ctx.Response.HasStarted) { await ApiProblem.Write(ctx, b.StatusCode, "Bad request"); }
            catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested) { }
        };
    }
}
