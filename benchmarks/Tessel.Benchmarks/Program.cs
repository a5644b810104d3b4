// TODO: the named benchmarks that ./bench runs.
return 1;
